/*
 * Fills a Lua table from the outlets of a window and checks what lands in each field. Outlets are
 * added inside the Window build callback, before the controller is attached, and the Table helper
 * then runs one of two fills: SetOutlet, which prefers a collection over the window's own outlet,
 * or SetOutlet_Vexo, which ignores collections. The last test goes through the real OnInit
 * instead, on a copied window.
 */
using Orvex;
using Orvex.Lua;
using Orvex.UI;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>How outlets fill a window's table: what each kind of reference gives, the scan rule and its messages.</summary>
public sealed class OutletTests : LuaWindowTest
{
    /// <summary>
    /// The preset field lets a test tell an outlet that was skipped, which still reads "before",
    /// from one that wrote a value.
    /// </summary>
    LuaTable Table(LuaUIController controller, Action<LuaUIController, LuaTable> fill)
    {
        var table = Lua.CreateTable();
        table.Set("untouched", "before");
        fill(controller, table);
        return table;
    }

    static SceneObject Ok(SceneObject window) => window.Node.Find("Panel/OK")!.SceneObject;

    [Fact]
    public void Each_kind_of_reference_fills_its_field()
    {
        StartLua();
        Button? button = null;
        var sprite = new TextAsset("icon", "text");
        LuaUIController c = Window("Shop", w =>
        {
            button = Ok(w).GetComponent<Button>();
            // A component or an asset is stored as it is, even when the declared type disagrees,
            // as with the Button declared as a Slider. The type name matters when the reference is
            // a scene object: it then selects the object, its node or one of its components, by
            // full or plain name.
            Outlets(w,
                ("asComponent", "Orvex.UI.Slider", button),
                ("asset", "Orvex.UI.Button", sprite),
                ("nothing", "Orvex.UI.Button", null),
                ("object", "Orvex.SceneObject", Ok(w)),
                ("node", "Orvex.Node", Ok(w)),
                ("button", "Orvex.UI.Button", Ok(w)),
                ("byPlainName", "Image", Ok(w)),
                ("rect", "Orvex.RectNode", Ok(w)));
        });

        LuaTable t = Table(c, (ctl, table) => ctl.SetOutlet(table));

        Assert.Same(button, t.Get("asComponent"));
        Assert.Same(sprite, t.Get("asset"));
        Assert.Null(t.Get("nothing"));
        Assert.Same(Ok(c.SceneObject), t.Get("object"));
        Assert.Same(Ok(c.SceneObject).Node, t.Get("node"));
        Assert.Same(button, t.Get("button"));
        Assert.IsType<Image>(t.Get("byPlainName"));
        Assert.IsType<RectNode>(t.Get("rect"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Orvex.UI.Slider")]
    [InlineData("Orvex.AudioSource")]
    [InlineData("Game.Nothing")]
    public void A_missing_component_is_reported_per_outlet_and_leaves_the_field_alone(string componentType)
    {
        StartLua();
        // The failing outlet comes first, so the filled button field shows that the scan goes on
        // after a miss. A type name that matches nothing gets the same message as a component the
        // object lacks.
        LuaUIController c = Window("Shop", w => Outlets(w,
            ("untouched", componentType, Ok(w)),
            ("button", "Orvex.UI.Button", Ok(w))));

        LuaTable t = Table(c, (ctl, table) => ctl.SetOutlet(table));

        Assert.Equal("before", t.Get("untouched"));
        Assert.IsType<Button>(t.Get("button"));
        Assert.Equal([$"Missing Component `{componentType}` at object `{Ok(c.SceneObject)}` which named `untouched`"], ErrorMessages);
    }

    [Fact]
    public void A_collection_fills_from_each_of_its_outlets_in_order_and_the_objects_own_outlet_is_not_read_separately()
    {
        StartLua();
        LuaUIController c = Window("Shop", w =>
        {
            SceneObject panel = w.Node.Find("Panel")!.SceneObject;
            UILuaOutlet first = Outlets(panel, ("shared", "Orvex.SceneObject", panel), ("panel", "Orvex.SceneObject", panel));
            UILuaOutlet second = Outlets(Ok(w), ("shared", "Orvex.UI.Button", Ok(w)));
            Outlets(w, ("own", "Orvex.SceneObject", w));
            // Both lists write the field shared, and the later one wins, leaving the Button rather
            // than the panel. The null entry is stepped over, and the window's own outlet is
            // ignored because a collection is present.
            w.AddComponent<UILuaOutletCollection>().UILuaOutlets = [first, null, second];
        });

        LuaTable t = Table(c, (ctl, table) => ctl.SetOutlet(table));

        Assert.IsType<Button>(t.Get("shared"));
        Assert.Equal("Panel", ((SceneObject)t.Get("panel")!).Name);
        Assert.Null(t.Get("own"));
    }

    [Fact]
    public void An_empty_collection_fills_nothing_and_a_window_without_outlets_is_left_alone()
    {
        StartLua();
        LuaUIController withEmpty = Window("Shop", w =>
        {
            Outlets(w, ("own", "Orvex.SceneObject", w));
            w.AddComponent<UILuaOutletCollection>();
        });
        LuaUIController without = Window("Other");

        // A collection with no entries still takes precedence, so the window's own outlet stays
        // unread.
        Assert.Null(Table(withEmpty, (ctl, table) => ctl.SetOutlet(table)).Get("own"));
        Assert.Equal("before", Table(without, (ctl, table) => ctl.SetOutlet(table)).Get("untouched"));
        // A null table must be accepted without an exception.
        withEmpty.SetOutlet(null);
    }

    [Fact]
    public void The_plain_fill_reads_only_the_objects_own_outlet_and_takes_the_rectangle_and_canvas_by_class()
    {
        StartLua();
        LuaUIController c = Window("Shop", w =>
        {
            w.AddComponent<Canvas>();
            Outlets(w,
                ("rect", "Orvex.RectNode", w),
                ("canvas", "Orvex.UI.Canvas", w),
                ("noCanvas", "Orvex.UI.Canvas", Ok(w)),
                ("node", "Orvex.Node", Ok(w)),
                ("button", "Button", Ok(w)),
                ("untouched", "Orvex.UI.Slider", Ok(w)));
            w.AddComponent<UILuaOutletCollection>();
        });

        LuaTable t = Table(c, (ctl, table) => ctl.SetOutlet_Vexo(table));

        // The window's node is itself its RectNode, so the rectangle field holds that same object.
        Assert.Same(c.SceneObject.Node, t.Get("rect"));
        Assert.IsType<Canvas>(t.Get("canvas"));
        Assert.Null(t.Get("noCanvas"));
        Assert.Same(Ok(c.SceneObject).Node, t.Get("node"));
        Assert.IsType<Button>(t.Get("button"));
        Assert.Equal("before", t.Get("untouched"));
        // Two of the six outlets find no component, but the missing canvas reads null without a
        // message. The single error belongs to the missing Slider, whose field keeps its preset
        // value.
        Assert.Single(ErrorMessages);
    }

    [Fact]
    public void Outlets_survive_a_copy_and_point_at_the_copys_own_objects()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", "local S = {} S.__index = S function S.new() return setmetatable({}, S) end function S:OnInit() note(self.ok.Name .. ' of ' .. self.ok.Node.Parent.Parent.Name) end return S");
        LuaUIController original = Window("Shop", w => Outlets(w, ("ok", "Orvex.SceneObject", Ok(w))));
        SceneObject copy = EngineObject.Instantiate(original.SceneObject);
        // The script climbs from OK through Panel to the window and reports its name, so the copy
        // is renamed before OnInit. An outlet still pointing into the source window would report
        // "OK of Shop". The script is found by the template name, which the copy keeps.
        copy.Name = "Shop2";

        copy.GetComponent<LuaUIController>()!.OnInit();

        Assert.Equal(["OK of Shop2"], Notes);
    }
}
