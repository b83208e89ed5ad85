/*
 * Builds the bindings that LuaTest gives to a new environment. Classes, value types, enums and
 * extension methods are registered under the names scripts use, and only the listed members are
 * exposed. Create returns a new set on each call, so environments do not share one.
 */
namespace Orvex.Lua.Tests.Fixtures;

public static class TestBindings
{
    public static LuaBindings Create()
    {
        var bindings = new LuaBindings();
        // Naming a method once covers its overloads, as with Pick. Describe and Version have no C#
        // member behind them: Describe takes the instance as its lambda's first parameter, and
        // Version always returns 3.
        bindings.Class(typeof(Counter), "Tests.Counter")
            .Constructors()
            .Members("Created", "Total", "Stored", "Changed", "Value", "ReadOnly", "OnText", "Shared", "Make", "Add", "Increment", "Pick",
                "Load", "Join", "TryDivide", "Swap", "Fail", "Secret", "Apply", "Test", "Each", "Self", "Echo", "Range", "Sum")
            .Method("Describe", (Counter c, string prefix) => prefix + c.Value)
            .Static("Version", () => 3);
        // Lists only the member that SpecialCounter adds to Counter.
        bindings.Class(typeof(SpecialCounter), "Tests.SpecialCounter").Constructors().Members("Special");
        bindings.Class(typeof(Listeners), "Tests.Listeners").Members("Count", "Add", "Remove", "Fire");
        bindings.Class(typeof(Game), "Game").Members("Name");
        bindings.Class(typeof(Widths), "Tests.Widths").Members("Short", "UShort", "Byte", "SByte", "UInt", "ULong", "Unsigned", "Largest", "Text");
        bindings.Value(typeof(Vector2), "Tests.Vector2").Fields("x", "y").Constructors().Operators();
        bindings.Value(typeof(Vector3), "Tests.Vector3").Fields("x", "y", "z").Constructors().Operators()
            .Members("magnitude", "zero", "Dot", "Scaled");
        bindings.Value(typeof(Color), "Tests.Color").Field("r", "R").Field("g", "G").Field("b", "B").Field("a", "A")
            .Constructors().Operators().Members("White", "Lerp");
        bindings.Value(typeof(Ray), "Tests.Ray").Fields("origin", "direction").Constructors().Members("GetPoint");
        bindings.Enum(typeof(Mode), "Tests.Mode");
        bindings.Extensions(typeof(CounterExtensions), "Doubled", "Length2", "ToInt32");
        // Names the type, the method and its parameter type, so only Secret(int) is shut out and
        // Secret() can still be called.
        bindings.BlackList("Orvex.Lua.Tests.Fixtures.Counter", "Secret", "System.Int32");
        return bindings;
    }
}
