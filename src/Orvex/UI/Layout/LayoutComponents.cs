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
