/*
 * Marshals the built-in numeric types, bool and string by emitting direct calls to the static Read
 * and Push methods of LuaValues. For is the only way to get an instance: it maps a type to its
 * expected Lua name, its Kind and the suffix of its LuaValues methods, and returns null for types
 * it does not cover. Kind matters only to Score, which ranks how well a stack value fits.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>Numbers, booleans and text.</summary>
internal sealed class PrimitiveMarshaller : LuaMarshaller
{
    private readonly MethodInfo _read;
    private readonly MethodInfo _push;
    private readonly Kind _kind;

    private PrimitiveMarshaller(Type type, string expected, Kind kind, string suffix)
        : base(type, expected)
    {
        _kind = kind;
        // The suffix must match a public LuaValues method in both directions: "Int32" binds
        // ReadInt32 and PushInt32. A name without a match gives null here and fails only later,
        // when the call expression is built.
        _read = typeof(LuaValues).GetMethod("Read" + suffix)!;
        _push = typeof(LuaValues).GetMethod("Push" + suffix)!;
    }

    private enum Kind
    {
        Integer,
        Float,
        Boolean,
        Text,
    }

    /// <summary>
    /// The enum test comes first because GetTypeCode reports an enum's underlying type, so an
    /// int-based enum would otherwise be taken for an Int32.
    /// </summary>
    public static PrimitiveMarshaller? For(Type type) => Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => null,
        TypeCode.Int32 => new(type, "number", Kind.Integer, "Int32"),
        TypeCode.Int64 => new(type, "number", Kind.Integer, "Int64"),
        TypeCode.UInt32 => new(type, "number", Kind.Integer, "UInt32"),
        TypeCode.UInt64 => new(type, "number", Kind.Integer, "UInt64"),
        TypeCode.Int16 => new(type, "number", Kind.Integer, "Int16"),
        TypeCode.UInt16 => new(type, "number", Kind.Integer, "UInt16"),
        TypeCode.Byte => new(type, "number", Kind.Integer, "Byte"),
        TypeCode.SByte => new(type, "number", Kind.Integer, "SByte"),
        TypeCode.Double => new(type, "number", Kind.Float, "Double"),
        TypeCode.Single => new(type, "number", Kind.Float, "Single"),
        TypeCode.Boolean => new(type, "boolean", Kind.Boolean, "Boolean"),
        TypeCode.String => new(type, "string", Kind.Text, "String"),
        _ => null,
    };

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Call(_read, state, index);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(_push, state, value);

    public override unsafe int Score(LuaEnvironment environment, nint state, int index, int luaType)
    {
        switch (_kind)
        {
            case Kind.Integer when luaType == LuaNative.TypeNumber:
                // A number stored as an integer, such as 3, is exact. The float 3.0 still converts
                // without loss and is loose, while 3.5 does not convert and is rejected.
                if (LuaNative.lua_isinteger(state, index) != 0)
                {
                    return ExactMatch;
                }
                int isInteger;
                LuaNative.lua_tointegerx(state, index, &isInteger);
                return isInteger != 0 ? LooseMatch : NoMatch;
            case Kind.Float when luaType == LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(state, index) != 0 ? LooseMatch : ExactMatch;
            // Lua coerces numeric strings, so "10" is accepted at the weak NilMatch rank and "ten"
            // is NoMatch. Overloads that take text score higher for the same value.
            case Kind.Integer or Kind.Float when luaType == LuaNative.TypeString:
                int isNumber;
                LuaNative.lua_tonumberx(state, index, &isNumber);
                return isNumber != 0 ? NilMatch : NoMatch;
            case Kind.Boolean:
                return luaType == LuaNative.TypeBoolean ? ExactMatch : luaType == LuaNative.TypeNil ? NilMatch : NoMatch;
            case Kind.Text:
                return luaType == LuaNative.TypeString ? ExactMatch
                    : luaType is LuaNative.TypeNumber or LuaNative.TypeNil ? NilMatch : NoMatch;
            default:
                return NoMatch;
        }
    }
}
