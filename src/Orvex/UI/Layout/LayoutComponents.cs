namespace Orvex.UI;

/// <summary>Which components of an element take part in layout.</summary>
internal static class LayoutComponents
{
    /// <summary>A behaviour counts while it is enabled on an active object; other components always.</summary>
    public static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component._destroyed;

    public static bool HasLive<T>(SceneObject obj) where T : class
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>What decides the preferred size of the object's text (its string, font and size), to notice edits cheaply.</summary>
    public static TextStamp StampOf(SceneObject obj) =>
        obj.GetComponent<Text>() is { } text ? new TextStamp(text.Value, text.Font, text.FontSize, text.FontStyle, text.LineSpacing, text.IsActiveAndEnabled) : default;

    /// <summary>True when an enabled <see cref="ILayoutIgnorer"/> on the object asks to be left out.</summary>
    public static bool IsIgnored(SceneObject obj)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && IsLive(components[i]))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>The inputs of a text's preferred size; strings compare by reference, which is enough to see a new value.</summary>
internal readonly record struct TextStamp(object? Value, Font? Font, int FontSize, FontStyle Style, float LineSpacing, bool Live)
{
    public bool Equals(TextStamp other) =>
        ReferenceEquals(Value, other.Value) && ReferenceEquals(Font, other.Font) && FontSize == other.FontSize
        && Style == other.Style && LineSpacing == other.LineSpacing && Live == other.Live;

    public override int GetHashCode() => HashCode.Combine(FontSize, Style, LineSpacing, Live);
}
