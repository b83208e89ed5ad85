namespace Orvex.UI;

/// <summary>
/// Settings for a whole subtree of UI: an alpha multiplied into everything drawn below it, and whether the
/// elements below take part in input. Groups inside groups multiply their alphas and combine their flags,
/// unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1f;
    [SerializeField] bool _interactable = true;
    [SerializeField] bool _blocksRaycasts = true;
    [SerializeField] bool _ignoreParentGroups;

    CanvasGroup()
    {
    }

    /// <summary>Opacity of the subtree, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the widgets below respond to input; when off they show as not interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether the graphics below can be hit by pointer events; when off, pointers pass through to what lies below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Whether this group stands alone instead of combining with the groups above it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>The alpha the enabled groups on <paramref name="node"/>'s object and above it give together.</summary>
    public static float AlphaAt(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        float alpha = 1f;
        for (Node? at = node; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group._alpha;
                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when an enabled group on <paramref name="node"/>'s object or above it turns raycasts off.</summary>
    public static bool RaycastsAllowedAt(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (Node? at = node; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (!group._blocksRaycasts)
                {
                    return false;
                }
                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>False when an enabled group on <paramref name="node"/>'s object or above it turns interaction off.</summary>
    public static bool InteractionAllowedAt(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (Node? at = node; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (!group._interactable)
                {
                    return false;
                }
                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
