using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>One template of a list view with its pool of copies that are out of view.</summary>
internal sealed class ItemTemplate
{
    readonly Stack<LoopListItem> _pool = new();

    public ItemTemplate(RectNode template)
    {
        Template = template;
        Name = template.Name;
        Size = template.Size;
        Stretches = new Vector2(template.AnchorMin.X != template.AnchorMax.X ? 1f : 0f, template.AnchorMin.Y != template.AnchorMax.Y ? 1f : 0f);
        HasLayout = template.GetComponent<UI.ILayoutController>() is not null;
    }

    public RectNode Template { get; }

    public string Name { get; }

    /// <summary>The template's own size, which every new copy starts with.</summary>
    public Vector2 Size { get; }

    /// <summary>1 on each axis the template's anchors stretch along, else 0.</summary>
    public Vector2 Stretches { get; }

    /// <summary>Whether copies size themselves through a layout component, to be run before measuring.</summary>
    public bool HasLayout { get; }

    /// <summary>Copies made so far, in view or pooled.</summary>
    public int Made { get; private set; }

    public int Pooled => _pool.Count;

    /// <summary>A pooled copy, or null when the pool is empty.</summary>
    public LoopListItem? TakePooled() => _pool.Count > 0 ? _pool.Pop() : null;

    /// <summary>A new copy under <paramref name="content"/>, inactive like the template.</summary>
    public LoopListItem Copy(RectNode content)
    {
        SceneObject copy = EngineObject.Instantiate(Template.SceneObject, content);
        LoopListItem item = copy.GetComponent<LoopListItem>() ?? copy.AddComponent<LoopListItem>();
        item.Template = this;
        Made++;
        return item;
    }

    public void Give(LoopListItem item) => _pool.Push(item);
}
