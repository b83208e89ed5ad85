using System.Reflection;
using Orvex.Lua;

namespace Zorbit.LuaApiWriter;

/// <summary>
/// The one-line summary of each entry, from the XML documentation of the host member behind it. A function
/// the bindings implement themselves takes the summary of the host member of the same name (and, where there
/// are several, the same number of arguments); what has no documentation at all (the runtime's own types) gets
/// a plain description of what it is.
/// </summary>
internal sealed class Summaries(XmlDocs docs)
{
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    public string Of(LuaApiType type) => docs.Summary(type.HostType) ?? type.Kind switch
    {
        LuaApiTypeKind.Value => $"A value that crosses as a Lua table of its fields ({string.Join(", ", type.Members.Where(m => m.Kind == LuaApiMemberKind.Field).Select(m => m.Name))}).",
        LuaApiTypeKind.Enum => "A table of names and their numbers.",
        _ => "A host type.",
    };

    public string Of(LuaApiType type, LuaApiMember member) => member.Source is { } source
        ? docs.Summary(source) ?? (member.Kind == LuaApiMemberKind.Field ? $"Its {member.Name} component." : $"The {member.Name} of the {Last(type.LuaPath)}.")
        : "";

    public string Of(LuaApiType type, LuaApiEnumValue value) => docs.Summary(value.Source) ?? "";

    public string Of(LuaApiType? type, LuaApiMember member, LuaApiSignature signature)
    {
        if (signature.Source is { } source && docs.Summary(source) is { } own)
        {
            return own;
        }
        if (member.Kind == LuaApiMemberKind.Operator)
        {
            return "";
        }
        if (type is not null && Namesake(type.HostType, member.Name, signature.Parameters.Count) is { } namesake && docs.Summary(namesake) is { } borrowed)
        {
            return borrowed;
        }
        return member.Name == "New" && type is not null ? $"Makes a new {Last(type.LuaPath)}." : "";
    }

    // The host member a binding's own function stands for: same name (New: a constructor), the closest argument count.
    static MethodBase? Namesake(Type host, string name, int arguments)
    {
        MethodBase[] candidates = name == "New"
            ? host.GetConstructors()
            : host.GetMethods(Public).Where(m => m.Name == name).ToArray<MethodBase>();
        return candidates
            .OrderBy(m => Math.Abs(m.GetParameters().Length - arguments))
            .ThenBy(m => m.GetParameters().Length)
            .FirstOrDefault();
    }

    static string Last(string luaPath) => luaPath[(luaPath.LastIndexOf('.') + 1)..];
}
