using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Zorbit.LuaApiWriter;

/// <summary>
/// The summaries of the XML documentation files that the build writes beside each assembly, read when the
/// files are generated, as one line of Markdown-ready text each.
/// </summary>
internal sealed partial class XmlDocs
{
    readonly Dictionary<Assembly, Dictionary<string, XElement>> _files = new();

    /// <summary>The first sentence of the member's summary, or null when it has none.</summary>
    public string? Summary(MemberInfo member) => Summary(member, depth: 0);

    string? Summary(MemberInfo member, int depth)
    {
        if (depth > 8 || DocIds.Of(member) is not { } id || Find(member.Module.Assembly, id) is not { } doc)
        {
            return depth > 8 ? null : Inherited(member, depth);
        }
        if (doc.Element("summary") is { } summary)
        {
            return FirstSentence(Text(summary));
        }
        if (doc.Element("inheritdoc") is { } inherit)
        {
            return inherit.Attribute("cref")?.Value is { } cref ? ByCref(member.Module.Assembly, cref) : Inherited(member, depth);
        }
        return null;
    }

    // <inheritdoc/> takes the summary of the member overridden or, failing that, of the interface member implemented;
    // a record's positional property takes its parameter's text in the record's documentation.
    string? Inherited(MemberInfo member, int depth)
    {
        MethodInfo? accessor = member switch
        {
            MethodInfo method => method,
            PropertyInfo property => property.GetMethod,
            _ => null,
        };
        if (accessor is null)
        {
            return null;
        }
        MethodInfo definition = accessor.GetBaseDefinition();
        if (definition != accessor && Counterpart(member, definition) is { } overridden && Summary(overridden, depth + 1) is { } fromBase)
        {
            return fromBase;
        }
        Type owner = accessor.DeclaringType!;
        if (!owner.IsInterface)
        {
            foreach (Type contract in owner.GetInterfaces())
            {
                InterfaceMapping map = owner.GetInterfaceMap(contract);
                int at = Array.IndexOf(map.TargetMethods, accessor);
                if (at >= 0 && Counterpart(member, map.InterfaceMethods[at]) is { } implemented && Summary(implemented, depth + 1) is { } fromContract)
                {
                    return fromContract;
                }
            }
        }
        return member is PropertyInfo positional && Find(owner.Module.Assembly, DocIds.Of(owner)) is { } record
            ? record.Elements("param").FirstOrDefault(p => p.Attribute("name")?.Value == positional.Name) is { } param ? FirstSentence(Text(param)) : null
            : null;
    }

    // The member of the same kind that an accessor belongs to: a property for a getter, else the method itself.
    static MemberInfo? Counterpart(MemberInfo member, MethodInfo accessor) => member is PropertyInfo property
        ? accessor.DeclaringType?.GetProperty(property.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            ?? accessor.DeclaringType?.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).FirstOrDefault(p => p.GetMethod == accessor)
        : accessor;

    string? ByCref(Assembly assembly, string cref) =>
        Find(assembly, cref)?.Element("summary") is { } summary ? FirstSentence(Text(summary)) : null;

    XElement? Find(Assembly assembly, string id)
    {
        if (!_files.TryGetValue(assembly, out Dictionary<string, XElement>? members))
        {
            members = Load(assembly);
            _files[assembly] = members;
        }
        return members.GetValueOrDefault(id);
    }

    static Dictionary<string, XElement> Load(Assembly assembly)
    {
        var members = new Dictionary<string, XElement>(StringComparer.Ordinal);
        string file = Path.ChangeExtension(assembly.Location, ".xml");
        if (assembly.Location.Length == 0 || !File.Exists(file) || IsFramework(assembly))
        {
            return members;
        }
        foreach (XElement member in XDocument.Load(file).Descendants("member"))
        {
            if (member.Attribute("name")?.Value is { } name)
            {
                members[name] = member;
            }
        }
        return members;
    }

    // The runtime's own documentation changes with the SDK installed; the reference would differ between machines.
    static bool IsFramework(Assembly assembly) =>
        assembly.GetName().Name is { } name && (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || name == "mscorlib");

    /// <summary>The text of a documentation element: references as code, paragraphs run together, whitespace collapsed.</summary>
    static string Text(XElement element)
    {
        var text = new StringBuilder();
        foreach (XNode node in element.Nodes())
        {
            switch (node)
            {
                case XText plain:
                    text.Append(plain.Value);
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } see:
                    text.Append(Reference(see));
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } reference:
                    text.Append('`').Append(reference.Attribute("name")?.Value).Append('`');
                    break;
                case XElement { Name.LocalName: "c" } code:
                    text.Append('`').Append(code.Value).Append('`');
                    break;
                case XElement other:
                    text.Append(' ').Append(Text(other)).Append(' ');
                    break;
            }
        }
        return Whitespace().Replace(text.ToString(), " ").Trim();
    }

    static string Reference(XElement see)
    {
        if (see.Attribute("langword")?.Value is { } word)
        {
            return "`" + (word == "null" ? "nil" : word) + "`";
        }
        if (see.Value.Length > 0)
        {
            return see.Value;
        }
        string cref = see.Attribute("cref")?.Value ?? see.Attribute("href")?.Value ?? "";
        // "M:Ns.Type.Name(Args)" reads as its short name.
        string name = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        int arguments = name.IndexOf('(');
        if (arguments >= 0)
        {
            name = name[..arguments];
        }
        name = name.Replace("#ctor", "New");
        int tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }
        string[] parts = name.Split('.');
        string shown = cref.StartsWith("T:", StringComparison.Ordinal) || parts.Length < 2 ? parts[^1] : parts[^2] + "." + parts[^1];
        return "`" + shown + "`";
    }

    /// <summary>Up to the first full stop that ends a sentence.</summary>
    static string FirstSentence(string text)
    {
        Match end = SentenceEnd().Match(text);
        return end.Success ? text[..(end.Index + 1)] : text;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    // A full stop followed by a blank and a capital letter, a digit or a quote, outside code spans.
    [GeneratedRegex(@"(?<=^[^`]*(`[^`]*`[^`]*)*)[.!?](?=\s+[A-Z0-9""'(])")]
    private static partial Regex SentenceEnd();
}
