using System.Numerics;
using System.Reflection;
using System.Text;
using Orvex;

namespace Zorbit.LuaApiWriter;

/// <summary>
/// Writes docs/template-reference.md: every component class of the engine and the shell that a template or a
/// scene may name under <c>class:</c>, with the serialised fields it may set there, from the same field model
/// that the packer and the engine read.
/// </summary>
internal sealed class TemplateReferenceWriter(XmlDocs docs)
{
    /// <summary>The public, non-abstract component classes of the engine and the shell, by full name.</summary>
    public static IReadOnlyList<Type> Components { get; } = new[] { typeof(Component).Assembly, typeof(ZorbitSuite.UILuaOutlet).Assembly }
        .SelectMany(static a => a.GetExportedTypes())
        .Where(static t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t))
        .OrderBy(static t => t.FullName, StringComparer.Ordinal)
        .ToList();

    public string Write()
    {
        var text = new StringBuilder();
        text.Append("# Template reference\n\n");
        text.Append("Generated from the component classes of the engine and the shell by `dotnet run --project src/Zorbit.LuaApi`\n");
        text.Append("(or `zorbit api`); do not edit. Each class below may be named under `class:` in a template (`.uitpl`) or a\n");
        text.Append("scene, and may set the fields listed under it, by these names (the packer ignores their case). A field left out\n");
        text.Append("keeps its default.\n");
        text.Append("[authoring.md](authoring.md) describes the file formats; [lua-api.md](lua-api.md) what scripts can call.\n\n");
        text.Append("How values are written: a number or `true`/`false`; text; an enumeration by its value's name; a colour as\n");
        text.Append("`\"#RRGGBB\"` or `\"#RRGGBBAA\"`; a vector as `[x, y]` (`[x, y, z]`, `[x, y, z, w]`); a node of the same template\n");
        text.Append("as `!node PATH` (a component on it by that node); an asset as `!asset PATH` from the product folder; a list as\n");
        text.Append("`[a, b]` or one item a line; a nested record as a mapping of its own fields.\n\n");
        foreach (Type type in Components)
        {
            text.Append("## ").Append(type.FullName).Append("\n\n");
            if (docs.Summary(type) is { } summary)
            {
                text.Append(summary).Append("\n\n");
            }
            IReadOnlyList<SerializedField> fields = SerializedFields.Of(type);
            if (fields.Count == 0)
            {
                text.Append("No fields to set.\n\n");
                continue;
            }
            text.Append("| field | value | what it is |\n| --- | --- | --- |\n");
            foreach (SerializedField field in fields)
            {
                string name = Bare(field.Name);
                string? what = docs.Summary(field.Field)
                    ?? (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase) is { } property ? docs.Summary(property) : null);
                if (field.Field.DeclaringType != type)
                {
                    what = (what is null ? "" : what + " ") + $"(from {field.Field.DeclaringType!.Name})";
                }
                text.Append("| `").Append(name).Append("` | ").Append(Value(field.FieldType)).Append(" | ")
                    .Append((what ?? "").Replace("|", "\\|", StringComparison.Ordinal)).Append(" |\n");
            }
            text.Append('\n');
        }
        return text.ToString().TrimEnd('\n') + "\n";
    }

    // The name a template writes: the field's without its "_" or "m_" prefix, starting in lower case
    // (the packer matches names without prefix and in any case).
    static string Bare(string field)
    {
        string name = field.StartsWith('<') && field.IndexOf('>') is > 1 and int end ? field[1..end] : field;
        name = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name.TrimStart('_');
        return name.Length == 0 ? field : char.ToLowerInvariant(name[0]) + name[1..];
    }

    static string Value(Type type)
    {
        if (type.IsArray)
        {
            return "list of " + Value(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + Value(type.GetGenericArguments()[0]);
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        if (type == typeof(string) || type == typeof(char))
        {
            return "text";
        }
        if (type.IsEnum)
        {
            string[] names = Enum.GetNames(type);
            return names.Length <= 8 ? string.Join(" \\| ", names.Select(static n => $"`{n}`")) : $"{type.Name} (an enumeration)";
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return "number";
        }
        if (type == typeof(Color))
        {
            return "colour";
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return "vector";
        }
        if (typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type))
        {
            return $"`!node` ({type.Name})";
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return $"`!asset` ({type.Name})";
        }
        return $"record ({type.Name})";
    }
}
