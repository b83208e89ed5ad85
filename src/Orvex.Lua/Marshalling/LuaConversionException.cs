namespace Orvex.Lua.Marshalling;

/// <summary>
/// A Lua value that does not fit the host type asked for. <see cref="StackIndex"/> tells a bound call which
/// argument was wrong; host-facing reads turn it into a plain <see cref="InvalidCastException"/>.
/// </summary>
internal sealed class LuaConversionException : InvalidCastException
{
    public LuaConversionException(int stackIndex, string detail)
        : base(detail)
    {
        StackIndex = stackIndex;
        Detail = detail;
    }

    public int StackIndex { get; }

    public string Detail { get; }

    public static LuaConversionException Expected(nint state, int index, string expected) =>
        new(index, $"{expected} expected, got {Native.LuaStrings.TypeName(state, index)}");
}
