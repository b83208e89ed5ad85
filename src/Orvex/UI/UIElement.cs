namespace Orvex.UI;

/// <summary>Shared checks of UI components, which live on objects with a rectangular element.</summary>
internal static class UIElement
{
    /// <summary>Gives the component's object a rectangular element when it has a plain node.</summary>
    public static void EnsureRect(Component component)
    {
        if (component.Node is not RectNode)
        {
            component.SceneObject.AddComponent<RectNode>();
        }
    }

    public static RectNode RequireRect(Component component) =>
        component.Node as RectNode ?? throw new InvalidOperationException(
            $"{component.GetType().Name} on '{component.Name}' needs a rectangular element; the object has a plain node.");
}
