/*
 * Checks how components are created and looked up by type name. Creating one by name goes through
 * Engine.Types, so an assembly has to be registered before its components can be added that way.
 * Lookup on an object is tested separately, by name, by type and through the hierarchy. The small
 * classes at the top are fixtures, and their full names appear as strings in the tests, so
 * renaming or moving them breaks those strings.
 */
namespace Orvex.Tests.Registered;

public sealed class Widget : Behaviour
{
    /// <summary>
    /// Nested so that its reflection name contains a plus sign; the registry must accept the dotted
    /// spelling too.
    /// </summary>
    public sealed class Part : Component
    {
    }
}

public abstract class AbstractWidget : Behaviour
{
}

public sealed class NotAComponent
{
}

public sealed class TypeRegistryTests : EngineTest
{
    [Fact]
    public void Components_are_added_by_registered_name_only()
    {
        var obj = new SceneObject("A");
        // The class exists in this assembly, but until that is registered its name is refused.
        Assert.Throws<ArgumentException>(() => obj.AddComponent("Orvex.Tests.Registered.Widget"));

        Engine.Types.RegisterAssembly(typeof(Widget).Assembly);

        Assert.IsType<Widget>(obj.AddComponent("Orvex.Tests.Registered.Widget"));
        Assert.IsType<Widget.Part>(obj.AddComponent("Orvex.Tests.Registered.Widget+Part"));
        Assert.IsType<Widget.Part>(obj.AddComponent("Orvex.Tests.Registered.Widget.Part"));
        Assert.IsType<RectNode>(obj.AddComponent("Orvex.RectNode"));
    }

    [Theory]
    [InlineData("Orvex.Tests.Registered.AbstractWidget")]
    [InlineData("Orvex.Tests.Registered.NotAComponent")]
    [InlineData("Orvex.Tests.Registered.Missing")]
    public void Names_that_are_not_concrete_components_are_refused_with_the_name(string name)
    {
        Engine.Types.RegisterAssembly(typeof(Widget).Assembly);
        var error = Assert.Throws<ArgumentException>(() => new SceneObject("A").AddComponent(name));
        Assert.Contains(name, error.Message);
        // The registry does find the abstract class and the plain class, so the refusal comes from
        // adding them and not from the search. A missing name gives null.
        Assert.Equal(name == "Orvex.Tests.Registered.Missing" ? null : name, Engine.Types.Find(name)?.FullName);
    }

    [Fact]
    public void Lookup_by_class_name_accepts_the_qualified_and_the_plain_name_and_base_classes()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<RectNode>();
        Widget widget = obj.AddComponent<Widget>();

        Assert.Same(widget, obj.GetComponent("Orvex.Tests.Registered.Widget"));
        Assert.Same(widget, obj.GetComponent("Widget"));
        // A base class name matches a derived component, here Widget through Behaviour.
        Assert.Same(widget, obj.GetComponent("Orvex.Behaviour"));
        // After RectNode is added, it is the object's Node, so its own name and its base class
        // name lead to the same instance.
        Assert.Same(obj.Node, obj.GetComponent("Orvex.RectNode"));
        Assert.Same(obj.Node, obj.GetComponent("Orvex.Node"));
        // A lookup that matches nothing returns null, whereas adding by an unsuitable name throws.
        Assert.Null(obj.GetComponent("Orvex.Tests.Registered.NotAComponent"));
        Assert.Same(widget, obj.GetComponent(typeof(Behaviour)));
    }

    [Fact]
    public void Components_are_found_in_children_with_inactive_ones_on_request()
    {
        var root = new SceneObject("Root");
        // The hidden child is created first, so including inactive objects changes the first match
        // as well as the count.
        var hidden = new SceneObject("Hidden", root.Node);
        hidden.SetActive(false);
        Widget inHidden = hidden.AddComponent<Widget>();
        Widget visible = new SceneObject("Visible", root.Node).AddComponent<Widget>();

        Assert.Same(visible, root.GetComponentInChildren<Widget>());
        Assert.Same(inHidden, root.GetComponentInChildren<Widget>(includeInactive: true));
        Assert.Equal([visible], root.GetComponentsInChildren<Widget>());
        Assert.Equal([inHidden, visible], root.GetComponentsInChildren<Widget>(includeInactive: true));
        // The search upwards starts at the object itself: it returns the child's own Node, whose
        // parent is the root's.
        Assert.Same(root.Node, visible.GetComponentInParent<Node>()!.Parent);
    }
}
