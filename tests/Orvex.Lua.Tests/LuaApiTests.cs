/*
 * Checks the description that LuaApi.Describe builds from a set of bindings, without running a
 * script. The constructor binds the small types nested in the test class and the extension methods
 * of ShapeExtensions, then describes them. xUnit creates a new instance for each test case, so the
 * cases share neither bindings nor description. The tests find their subject through Type and
 * Member and compare call forms as text written by Form. What counts in the bound types is
 * therefore their declarations, and a change to a name, type or default there changes the expected
 * texts.
 */
namespace Orvex.Lua.Tests;

/// <summary>What a binding set tells of itself: each type, member, call form and Lua type exactly as scripts meet them.</summary>
public sealed class LuaApiTests
{
    readonly LuaBindings _bindings = new();
    readonly LuaApi _api;

    public LuaApiTests()
    {
        // Hidden is listed here and black-listed further down, so its absence from the description
        // comes from the black list and not from a missing listing. Scale's lambda takes the
        // receiver first, which is why its described form starts at factor.
        _bindings.Class(typeof(Shape), "Geo.Shape")
            .Members("Name", "Sides", "Resized", "Make", "TryArea", "Join", "Hidden")
            .Method("Scale", (Shape shape, double factor) => shape.Sides * factor);
        _bindings.Class(typeof(Square), "Geo.Square").Members("Side");
        _bindings.Enum(typeof(Fill), "Geo.Fill");
        _bindings.Value(typeof(Point), "Geo.Point").Field("x", "X").Field("y", "Y").Operators()
            .Static("New", (float x, float y) => new Point { X = x, Y = y });
        // The receiver decides where each method is described: Twice takes a Shape and lands on
        // Geo.Shape, Describe takes an object and lands in ObjectMethods, Digits takes a string
        // and lands in StringMethods.
        _bindings.Extensions(typeof(ShapeExtensions), "Twice", "Describe", "Digits");
        _bindings.BlackList("Geo.Shape", "Hidden");
        // This has to stay the last step, because describing closes the bindings and a later Class
        // call throws InvalidOperationException.
        _api = LuaApi.Describe(_bindings);
    }

    /// <summary>
    /// Single throws when the path is missing or occurs twice, so each lookup also checks that the
    /// type is described exactly once.
    /// </summary>
    LuaApiType Type(string path) => _api.Types.Single(t => t.LuaPath == path);

    LuaApiMember Member(string path, string name) => Type(path).Members.Single(m => m.Name == name);

    /// <summary>
    /// Writes a signature on one line so that a test can compare it whole. An optional parameter
    /// gets "?" after its name, separate from a "?" in its Lua type: Make's label is both and
    /// becomes "label?: string?". Without results the part after the closing parenthesis is left
    /// out.
    /// </summary>
    static string Form(LuaApiSignature signature) =>
        "(" + string.Join(", ", signature.Parameters.Select(p => (p.IsVariadic ? "..." : p.Name + (p.IsOptional ? "?" : "")) + ": " + p.LuaType)) + ")"
        + (signature.Results.Count == 0 ? "" : ": " + string.Join(", ", signature.Results));

    [Fact]
    public void Types_come_by_path_with_their_kind_base_and_the_globals_they_occupy()
    {
        // The order is by path and not by registration: Geo.Shape was bound first but comes third.
        // The kinds below are compared in the same order.
        Assert.Equal(["Geo.Fill", "Geo.Point", "Geo.Shape", "Geo.Square"], _api.Types.Select(t => t.LuaPath));
        Assert.Equal([LuaApiTypeKind.Enum, LuaApiTypeKind.Value, LuaApiTypeKind.Class, LuaApiTypeKind.Class], _api.Types.Select(t => t.Kind));
        Assert.Equal("Geo.Shape", Type("Geo.Square").BasePath);
        // Shape derives directly from object, which is not bound here, so there is no base path to
        // give.
        Assert.Null(Type("Geo.Shape").BasePath);
        Assert.Equal(["Geo"], _api.Globals);
    }

    /// <summary>
    /// TryArea's out parameter is no argument for a script; it comes back as a second result, hence
    /// "(): boolean, number".
    /// </summary>
    [Theory]
    [InlineData("Make", true, "(sides: integer, label?: string?): Geo.Shape")]
    [InlineData("TryArea", false, "(): boolean, number")]
    [InlineData("Join", false, "(separator: string, ...: any): string")]
    // A delegate's parameters are named after the method behind it, not its Invoke (arg1, arg2).
    [InlineData("Scale", false, "(factor: number): number")]
    [InlineData("Twice", false, "(): integer")]
    public void Methods_give_each_call_form_with_Lua_types(string name, bool isStatic, string form)
    {
        LuaApiMember member = Member("Geo.Shape", name);
        Assert.Equal((LuaApiMemberKind.Method, isStatic), (member.Kind, member.IsStatic));
        // The inner Single also checks that the member has exactly one call form.
        Assert.Equal(form, Form(Assert.Single(member.Signatures)));
    }

    /// <summary>
    /// Name has a public setter and Sides has none, which decides the last column. Resized takes
    /// its function type from Action&lt;int&gt;, so its one parameter is an integer.
    /// </summary>
    [Theory]
    [InlineData("Name", LuaApiMemberKind.Property, "string?", true)]
    [InlineData("Sides", LuaApiMemberKind.Property, "integer", false)]
    [InlineData("Resized", LuaApiMemberKind.Event, "fun(obj: integer)", false)]
    public void Properties_and_events_give_their_value_type_and_whether_scripts_may_assign_them(string name, LuaApiMemberKind kind, string type, bool writable)
    {
        LuaApiMember member = Member("Geo.Shape", name);
        Assert.Equal((kind, type, writable), (member.Kind, member.ValueType, member.IsWritable));
        Assert.Equal(name, member.Source?.Name);
    }

    [Fact]
    public void Black_listed_members_are_left_out_as_they_are_for_scripts() =>
        Assert.DoesNotContain(Type("Geo.Shape").Members, m => m.Name == "Hidden");

    [Fact]
    public void An_extension_is_described_once_on_the_type_of_its_receiver_on_every_object_or_on_strings()
    {
        // Square inherits from Shape, so Twice applies to it as well, yet the description keeps it
        // on Shape alone and gives Square just its own Side.
        Assert.DoesNotContain(Type("Geo.Square").Members, m => m.Name == "Twice");
        Assert.Equal(["Side"], Type("Geo.Square").Members.Select(m => m.Name));
        Assert.Equal("(): string", Form(Assert.Single(Assert.Single(_api.ObjectMethods, m => m.Name == "Describe").Signatures)));
        // A string method keeps its receiver as the first parameter, text, while Describe above
        // drops its receiver and shows empty parentheses.
        Assert.Equal("(text: string): integer", Form(Assert.Single(Assert.Single(_api.StringMethods).Signatures)));
    }

    /// <summary>
    /// The numbers 0, 2 and 5 have gaps, so a description that counted positions instead of reading
    /// the values would fail.
    /// </summary>
    [Fact]
    public void Enums_list_their_names_and_numbers_in_declaration_order() =>
        Assert.Equal([("None", 0L), ("Solid", 2L), ("Dotted", 5L)], Type("Geo.Fill").Values.Select(v => (v.Name, v.Value)));

    [Fact]
    public void Value_types_list_their_fields_in_order_and_their_operators()
    {
        LuaApiType point = Type("Geo.Point");
        // The names are those given to Field, lower-case x and y, and not the upper-case C# fields
        // behind them.
        Assert.Equal(["x:number", "y:number"], point.Members.Where(m => m.Kind == LuaApiMemberKind.Field).Select(m => m.Name + ":" + m.ValueType));
        LuaApiMember add = Assert.Single(point.Members, m => m.Kind == LuaApiMemberKind.Operator);
        Assert.Equal("__add", add.Name);
        Assert.Equal("(a: Geo.Point, b: Geo.Point): Geo.Point", Form(Assert.Single(add.Signatures)));
        Assert.Equal("(x: number, y: number): Geo.Point", Form(Assert.Single(Member("Geo.Point", "New").Signatures)));
    }

    /// <summary>
    /// The constructor has already described these bindings. Unbound is registered nowhere else, so
    /// the exception cannot come from binding a type twice.
    /// </summary>
    [Fact]
    public void Describing_completes_the_bindings_so_that_they_can_no_longer_change() =>
        Assert.Throws<InvalidOperationException>(() => _bindings.Class(typeof(Unbound)));

    public class Shape
    {
        public event Action<int>? Resized;

        public string? Name { get; set; }

        public int Sides => 3;

        public static Shape Make(int sides, string? label = null) => new() { Name = label ?? sides.ToString(System.Globalization.CultureInfo.InvariantCulture) };

        public bool TryArea(out double area)
        {
            area = Sides;
            Resized?.Invoke(Sides);
            return true;
        }

        public string Join(string separator, params object?[] parts) => string.Join(separator, parts);

        public void Hidden()
        {
        }
    }

    public sealed class Square : Shape
    {
        public double Side { get; set; }
    }

    public sealed class Unbound;

    public enum Fill
    {
        None = 0,
        Solid = 2,
        Dotted = 5,
    }

    public struct Point
    {
        public float X;
        public float Y;

        public static Point operator +(Point a, Point b) => new() { X = a.X + b.X, Y = a.Y + b.Y };
    }
}

public static class ShapeExtensions
{
    public static int Twice(this LuaApiTests.Shape shape) => shape.Sides * 2;

    public static string Describe(this object? value) => value?.ToString() ?? "nil";

    public static int Digits(this string text) => text.Count(char.IsDigit);
}
