using System.Text;
using Orvex.Lua;

namespace Zorbit.LuaApiWriter;

/// <summary>
/// Writes .luacheckrc: Lua 5.4 plus, as read-only globals, exactly the tables the bindings install, down to the
/// static members and enum values each type table holds, so that luacheck flags a misspelt API name
/// (an undefined global, or an undefined field of one) before the game runs.
/// </summary>
internal sealed class LuacheckWriter(LuaApi api)
{
    sealed class Node
    {
        public SortedDictionary<string, Node> Fields { get; } = new(StringComparer.Ordinal);

        public bool Writable { get; set; }

        /// <summary>A value of a host property: an object, whose members luacheck cannot know.</summary>
        public bool AnyFields { get; set; }

        public Node At(string name)
        {
            if (!Fields.TryGetValue(name, out Node? node))
            {
                node = new Node();
                Fields[name] = node;
            }
            return node;
        }
    }

    public string Write()
    {
        var root = new Node();
        foreach (LuaApiType type in api.Types)
        {
            Node node = type.LuaPath.Split('.').Aggregate(root, (n, part) => n.At(part));
            foreach (LuaApiMember member in type.Members.Where(m => m.IsStatic && m.Kind != LuaApiMemberKind.Operator))
            {
                Node field = node.At(member.Name);
                field.Writable = member.IsWritable;
                field.AnyFields = member.Kind is LuaApiMemberKind.Property or LuaApiMemberKind.Event;
            }
            foreach (LuaApiEnumValue value in type.Values)
            {
                node.At(value.Name);
            }
        }
        Node strings = root.At("string");
        foreach (LuaApiMember member in api.StringMethods)
        {
            strings.At(member.Name);
        }

        var text = new StringBuilder();
        text.Append("-- luacheck settings for the game's scripts, generated from the shell's Lua bindings by\n");
        text.Append("-- `dotnet run --project src/Zorbit.LuaApi`. Do not edit: run that command after changing what is bound.\n");
        text.Append("-- The globals are exactly what the shell installs, with every static member and enum value.\n");
        text.Append("std = \"lua54+zorbit\"\n");
        text.Append("max_line_length = false\n");
        text.Append("stds.zorbit = {\n    read_globals = {\n");
        foreach ((string name, Node node) in root.Fields)
        {
            Write(text, name, node, 2);
        }
        text.Append("    },\n}\n");
        return text.ToString();
    }

    static void Write(StringBuilder text, string name, Node node, int depth)
    {
        string indent = new(' ', depth * 4);
        text.Append(indent).Append(Key(name)).Append(" = {");
        // A property's value is a host object whose writable members luacheck cannot know, and luacheck lets the
        // fields of a value be set only where the value itself may be: so `AudioManager.Instance.SFXMute = true`
        // passes, at the price of not flagging an assignment to the property itself.
        if (node.Writable || node.AnyFields)
        {
            text.Append(" read_only = false,");
        }
        if (node.AnyFields)
        {
            text.Append(" other_fields = true,");
        }
        if (node.Fields.Count == 0)
        {
            text.Append(node.Writable || node.AnyFields ? " },\n" : "},\n");
            return;
        }
        text.Append(" fields = {\n");
        foreach ((string field, Node child) in node.Fields)
        {
            Write(text, field, child, depth + 1);
        }
        text.Append(indent).Append("} },\n");
    }

    static string Key(string name) =>
        System.Text.RegularExpressions.Regex.IsMatch(name, "^[A-Za-z_][A-Za-z0-9_]*$") && LuaNotation.Name(name) == name ? name : $"[\"{name}\"]";
}
