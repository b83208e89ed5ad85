using System.Numerics;
using Orvex.UI;

namespace Orvex.Tweening;

/// <summary>
/// Animates nodes, UI elements, graphics and plain values over time: each call starts a <see cref="Tween"/>
/// from the current value to the given one and returns it for further settings (easing, delay, loops,
/// callbacks). Tweens are stepped by the frame loop of the running engine.
/// </summary>
public static class Tweens
{
    /// <summary>Moves <paramref name="node"/> to a world position.</summary>
    public static Tween Move(Node node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<Vector3>(node, () => node.Position, v => node.Position = v, Vector3.Lerp, to, duration);
    }

    /// <summary>Moves <paramref name="node"/> to a position relative to its parent.</summary>
    public static Tween LocalMove(Node node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<Vector3>(node, () => node.LocalPosition, v => node.LocalPosition = v, Vector3.Lerp, to, duration);
    }

    /// <summary>Moves a UI element's pivot to an anchored position (relative to its anchors).</summary>
    public static Tween AnchoredMove(RectNode rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new ValueTween<Vector2>(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Vector2.Lerp, to, duration);
    }

    /// <summary>Scales <paramref name="node"/> to a local scale.</summary>
    public static Tween Scale(Node node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<Vector3>(node, () => node.LocalScale, v => node.LocalScale = v, Vector3.Lerp, to, duration);
    }

    /// <summary>Scales <paramref name="node"/> to the same local scale on every axis.</summary>
    public static Tween Scale(Node node, float to, float duration) => Scale(node, new Vector3(to), duration);

    /// <summary>Turns <paramref name="node"/> to world Euler angles in degrees.</summary>
    public static Tween Rotate(Node node, Vector3 toEulerAngles, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(node);
        return mode == RotateMode.Shortest
            ? new ValueTween<Quaternion>(node, () => node.Rotation, q => node.Rotation = q, Quaternion.Slerp, EulerAngles.ToQuaternion(toEulerAngles), duration)
            : new ValueTween<Vector3>(node, () => node.EulerAngles, v => node.EulerAngles = v, Vector3.Lerp, toEulerAngles, duration);
    }

    /// <summary>Turns <paramref name="node"/> to Euler angles in degrees relative to its parent.</summary>
    public static Tween LocalRotate(Node node, Vector3 toEulerAngles, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(node);
        return mode == RotateMode.Shortest
            ? new ValueTween<Quaternion>(node, () => node.LocalRotation, q => node.LocalRotation = q, Quaternion.Slerp, EulerAngles.ToQuaternion(toEulerAngles), duration)
            : new ValueTween<Vector3>(node, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v, Vector3.Lerp, toEulerAngles, duration);
    }

    /// <summary>Fades a graphic's colour to the alpha <paramref name="to"/>, keeping its red, green and blue.</summary>
    public static Tween Fade(Graphic graphic, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new ValueTween<float>(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, Lerp, to, duration);
    }

    /// <summary>Fades a whole subtree through its canvas group to the alpha <paramref name="to"/>.</summary>
    public static Tween Fade(CanvasGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return new ValueTween<float>(group, () => group.Alpha, a => group.Alpha = a, Lerp, to, duration);
    }

    /// <summary>Blends a graphic's colour to <paramref name="to"/>, alpha included.</summary>
    public static Tween Color(Graphic graphic, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new ValueTween<Color>(graphic, () => graphic.Color, c => graphic.Color = c, Orvex.Color.LerpUnclamped, to, duration);
    }

    /// <summary>
    /// Animates any number from what <paramref name="getter"/> reads to <paramref name="to"/>, writing through
    /// <paramref name="setter"/>. With a <paramref name="target"/>, the tween ends quietly when it is destroyed.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween<float>(target, getter, setter, Lerp, to, duration);
    }

    /// <summary>
    /// Kills every active tween of <paramref name="target"/> (and, for a scene object, of its components),
    /// completing them first when <paramref name="complete"/> is set. Returns how many were killed.
    /// </summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        foreach (Tween tween in Of(target))
        {
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every active tween; returns how many were killed.</summary>
    public static int KillAll(bool complete = false)
    {
        IReadOnlyList<Tween> tweens = TweenRunner.Current.Tweens;
        int killed = 0;
        // Tweens started by completion callbacks on the way are not part of "all".
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (tweens[i].IsActive)
            {
                tweens[i].Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True when <paramref name="target"/> (or, for a scene object, one of its components) has an active tween.</summary>
    public static bool IsTweening(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Of(target).Count > 0;
    }

    /// <summary>The number of active tweens.</summary>
    public static int ActiveCount => TweenRunner.Current.ActiveCount;

    static List<Tween> Of(EngineObject target)
    {
        var found = new List<Tween>();
        IReadOnlyList<Tween> tweens = TweenRunner.Current.Tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween tween = tweens[i];
            if (tween.IsActive && (tween.Target == target || (target is SceneObject obj && tween.Target is Component c && c.SceneObject == obj)))
            {
                found.Add(tween);
            }
        }
        return found;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
