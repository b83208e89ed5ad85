using Orvex.Lua;

namespace Zorbit.LuaApiWriter;

/// <summary>How entries read in Lua: call forms with typed arguments, as the reference and the annotations write them.</summary>
internal static class LuaNotation
{
    static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    static readonly Dictionary<string, string> s_operators = new(StringComparer.Ordinal)
    {
        ["__add"] = "+",
        ["__sub"] = "-",
        ["__mul"] = "*",
        ["__div"] = "/",
        ["__mod"] = "%",
        ["__unm"] = "-",
        ["__eq"] = "==",
        ["__lt"] = "<",
        ["__le"] = "<=",
    };

    /// <summary>A parameter name that is not a Lua keyword.</summary>
    public static string Name(string name) => s_keywords.Contains(name) ? name + "_" : name;

    /// <summary>The name a reference example gives an object of the type ("sceneObject" for Orvex.SceneObject).</summary>
    public static string Receiver(string luaPath)
    {
        string last = luaPath[(luaPath.LastIndexOf('.') + 1)..];
        // A leading capital run is an abbreviation but for its last letter when a word follows: UIEvent, uiEvent.
        int capitals = last.TakeWhile(char.IsUpper).Count();
        int lower = capitals <= 1 || capitals == last.Length ? Math.Max(capitals, 1) : capitals - 1;
        return Name(last[..lower].ToLowerInvariant() + last[lower..]);
    }

    public static string Arguments(LuaApiSignature signature) => string.Join(", ", signature.Parameters.Select(p =>
        p.IsVariadic ? $"...: {p.LuaType}" : $"{Name(p.Name)}{(p.IsOptional ? "?" : "")}: {p.LuaType}"));

    public static string Results(LuaApiSignature signature) =>
        signature.Results.Count == 0 ? "" : ": " + string.Join(", ", signature.Results);

    /// <summary>The call as a script writes it: <c>Type.Name(a: T): R</c> or <c>object:Name(a: T): R</c>.</summary>
    public static string Call(string luaPath, LuaApiMember member, LuaApiSignature signature) =>
        member.Kind == LuaApiMemberKind.Operator
            ? Operator(luaPath, member.Name, signature)
            : (member.IsStatic ? $"{luaPath}.{member.Name}" : $"{Receiver(luaPath)}:{member.Name}") + $"({Arguments(signature)}){Results(signature)}";

    static string Operator(string luaPath, string metamethod, LuaApiSignature signature)
    {
        string symbol = s_operators.GetValueOrDefault(metamethod, metamethod);
        string result = signature.Results.Count > 0 ? ": " + signature.Results[0] : "";
        return signature.Parameters.Count == 1 || metamethod == "__unm"
            ? $"{symbol}{signature.Parameters[0].LuaType}{result}"
            : $"{signature.Parameters[0].LuaType} {symbol} {signature.Parameters[1].LuaType}{result}";
    }

    /// <summary>A property, field or event as a script reaches it.</summary>
    public static string Access(string luaPath, LuaApiMember member) => member.Kind switch
    {
        LuaApiMemberKind.Event => $"{Owner(luaPath, member)}.{member.Name}:Add(handler: {member.ValueType}) / :Remove(handler)",
        _ => $"{Owner(luaPath, member)}.{member.Name}: {member.ValueType}",
    };

    static string Owner(string luaPath, LuaApiMember member) => member.IsStatic ? luaPath : Receiver(luaPath);
}
