/*
 * Sets an object's serialised fields from YAML by reflection. Fill matches each key to a field and
 * has Read make a value of that field's type; Read chooses by the node's tag first and the type
 * second, and comes back to itself for list items and to Fill for nested records. References leave
 * this class through the asset resolver or the node delegate. Bad input raises a fault at the YAML
 * node concerned, and the "what" text passed down grows with the nesting, as in "item 2 of
 * 'points' of ...". An instance keeps nothing but its file and the two resolvers, so it can fill
 * any number of objects of that file.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// Fills serialised fields from YAML through the engine's serialised-field model, so every component or
/// data-asset class works without code of its own. A key names a field by its declared name, or without
/// its "_" or "m_" prefix and in any letter case ("sprite" for "_sprite").
/// </summary>
/// <remarks>
/// Values: numbers, true/false, texts; enumerations by name or number; vectors, colours and other plain
/// structs as a list of numbers in constructor order ([x, y]) or a mapping by name; colours also as
/// "#RRGGBB" or "#RRGGBBAA"; nested records as mappings; arrays and lists as lists; references as
/// <c>!asset PATH</c> or <c>!node PATH</c>; null or ~ for nothing.
/// </remarks>
internal sealed class FieldReader
{
    /// <summary>Finds the scene object or component a <c>!node</c> reference names.</summary>
    public delegate EngineObject NodeResolver(YamlNode at, string path, string? part, Type wanted);

    readonly string _file;
    readonly IAssetResolver _assets;
    /// <summary>
    /// Null when the file has no scene objects to refer to; a node reference is then a fault.
    /// </summary>
    readonly NodeResolver? _nodes;

    public FieldReader(string file, IAssetResolver assets, NodeResolver? nodes)
    {
        _file = file;
        _assets = assets;
        _nodes = nodes;
    }

    /// <summary>Sets the fields of <paramref name="target"/> named by <paramref name="entries"/>; others keep their values.</summary>
    public void Fill(object target, IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> entries)
    {
        // The runtime type decides which fields exist, so a caller may pass the target as a plain
        // object.
        Type type = target.GetType();
        IReadOnlyList<SerializedField> fields = SerializedFields.Of(type);
        foreach ((string key, YamlNode keyNode, YamlNode value) in entries)
        {
            SerializedField field = Match(fields, key, type, keyNode);
            // Each value is set as soon as it is read. A fault in a later entry therefore leaves
            // the earlier fields already changed.
            field.SetValue(target, Read(value, field.FieldType, $"'{key}' of {type.FullName}"));
        }
    }

    /// <summary>Reads <paramref name="node"/> as a value of <paramref name="type"/>.</summary>
    public object? Read(YamlNode node, Type type, string what)
    {
        // Tags are tested before types, so a reference written for a number or a text is reported
        // as a misplaced reference instead of being parsed as a value.
        if (References.IsAsset(node) || References.IsNode(node))
        {
            return ReadReference(node, type, what);
        }
        // Must come before the record case at the end, which would otherwise try to construct an
        // engine object from a mapping. Such objects are only ever referred to, or null.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Yaml.IsNull(node)
                ? null
                : throw Yaml.Fault(_file, node, $"{what} refers to a {type.Name}: write {References.AssetTag} PATH for an asset or {References.NodeTag} PATH for an object of this file, or null");
        }
        // Placed before the text case so that ~ gives a null string and not the text "~". Value
        // types cannot hold null and go on to their own readers.
        if (Yaml.IsNull(node) && !type.IsValueType)
        {
            return null;
        }
        if (type == typeof(string))
        {
            return Yaml.Scalar(_file, node, what);
        }
        if (type == typeof(bool))
        {
            return Yaml.Bool(_file, node, what);
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type, what);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(node, type, what);
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            List<object?> items = ReadItems(node, element, what);
            Array array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        // Matches List<T> itself only; a class derived from it, or another collection, goes on to
        // the cases below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in ReadItems(node, element, what))
            {
                list.Add(item);
            }
            return list;
        }
        // Enumerations, primitives and decimal have returned by now, so what is left of the value
        // types is structs.
        if (type.IsValueType)
        {
            return ReadStruct(node, type, what);
        }
        if (SerializedFields.KindOf(type) is null)
        {
            throw Yaml.Fault(_file, node, $"{what} is a {type.FullName}, which is not serialised");
        }
        // Uses the parameterless constructor, public or not. Its field initialisers have run
        // before Fill, so fields that the mapping leaves out keep those defaults.
        object record = Activator.CreateInstance(type, nonPublic: true)!;
        Fill(record, Yaml.Entries(_file, Yaml.Mapping(_file, node, what)));
        return record;
    }

    /// <summary>The field that <paramref name="key"/> names: its declared name, else the one whose bare name matches.</summary>
    SerializedField Match(IReadOnlyList<SerializedField> fields, string key, Type type, YamlNode keyNode)
    {
        // An exact name wins before bare names are compared. With fields "_speed" and "speed", the
        // key "speed" takes the second, while "Speed" fits both by bare name and is refused as
        // ambiguous.
        foreach (SerializedField field in fields)
        {
            if (field.Name == key)
            {
                return field;
            }
        }
        string bare = Bare(key);
        SerializedField[] matches = fields.Where(f => Bare(f.Name) == bare).ToArray();
        if (matches.Length == 1)
        {
            return matches[0];
        }
        if (matches.Length > 1)
        {
            throw Yaml.Fault(_file, keyNode, $"'{key}' could mean {string.Join(" or ", matches.Select(static m => m.Name))} of {type.FullName}; write the field's exact name");
        }
        string known = fields.Count == 0 ? "none" : string.Join(", ", fields.Select(static f => f.Name));
        throw Yaml.Fault(_file, keyNode, $"{type.FullName} has no serialised field '{key}'; its fields are {known}");
    }

    /// <summary>A field or parameter name without prefix and case: "_sprite", "m_Sprite" and "Sprite" are all "sprite".</summary>
    static string Bare(string name)
    {
        // The backing field of an auto-property is named like "<Speed>k__BackingField"; the part
        // between the brackets, "Speed", is the name to match. An end index above 1 means that
        // this part is not empty.
        if (name.StartsWith('<') && name.IndexOf('>') is > 1 and int end)
        {
            name = name[1..end];
        }
        // Removed once, in lower case only, and before the underscores: "m_Speed" becomes "speed",
        // but "_m_speed" becomes "m_speed".
        if (name.StartsWith("m_", StringComparison.Ordinal))
        {
            name = name[2..];
        }
        return name.TrimStart('_').ToLowerInvariant();
    }

    object ReadReference(YamlNode node, Type type, string what)
    {
        // A field declared as plain object may also hold a reference; the resolver then receives
        // object as the wanted type.
        if (!typeof(EngineObject).IsAssignableFrom(type) && type != typeof(object))
        {
            throw Yaml.Fault(_file, node, $"{what} is a {type.Name}, not a reference to an object");
        }
        // The tag can also sit on a list or mapping, which has no path to give and is refused. An
        // empty scalar goes on as an empty path.
        string text = node is YamlScalarNode scalar ? scalar.Value ?? "" : throw Yaml.Fault(_file, node, $"{Yaml.TagOf(node)} takes a path");
        (string path, string? part) = References.Split(text);
        if (References.IsNode(node))
        {
            if (_nodes is null)
            {
                throw Yaml.Fault(_file, node, $"{References.NodeTag} refers to objects of templates and scenes; this file has none");
            }
            // The node path is passed on as written; only asset paths are normalised below.
            return _nodes(node, path, part, type);
        }
        string? normalized = ProductPaths.Normalize(path, out string? problem);
        if (normalized is null)
        {
            throw Yaml.Fault(_file, node, $"{what}: {problem}");
        }
        return _assets.Resolve(_file, node, normalized, part, type);
    }

    List<object?> ReadItems(YamlNode node, Type element, string what)
    {
        YamlSequenceNode list = Yaml.Sequence(_file, node, what);
        var items = new List<object?>(list.Children.Count);
        for (int i = 0; i < list.Children.Count; i++)
        {
            // Items are numbered from 1 in messages. The first bad item ends the reading, so no
            // partly filled list is returned.
            items.Add(Read(list.Children[i], element, $"item {i + 1} of {what}"));
        }
        return items;
    }

    object ReadEnum(YamlNode node, Type type, string what)
    {
        string text = Yaml.Scalar(_file, node, what);
        // A whole number is converted directly, whether or not a member has that value, so
        // combined flags can be given as one number.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
        {
            return Enum.ToObject(type, number);
        }
        // Names may be joined by commas for flags. Each part is checked alone because the combined
        // value is often no member itself: with A = 1 and B = 2, "A, B" gives 3, which IsDefined
        // would reject.
        if (Enum.TryParse(type, text, ignoreCase: true, out object? value) && text.Split(',').All(p => Enum.IsDefined(type, Enum.Parse(type, p.Trim(), true))))
        {
            return value!;
        }
        throw Yaml.Fault(_file, node, $"{what} is one of {string.Join(", ", Enum.GetNames(type))}, not '{text}'");
    }

    object ReadNumber(YamlNode node, Type type, string what)
    {
        string text = Yaml.Scalar(_file, node, what);
        CultureInfo c = CultureInfo.InvariantCulture;
        // A failed guard falls to the null case and becomes a fault, so 300 for a byte is refused
        // and does not wrap to 44. Whole-number types do not take "1.0". Float and double must be
        // finite, which refuses NaN and also 1e39 for a float. The invariant culture makes "1.5"
        // read the same on every machine.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Single when float.TryParse(text, NumberStyles.Float, c, out float f) && float.IsFinite(f) => f,
            TypeCode.Double when double.TryParse(text, NumberStyles.Float, c, out double d) && double.IsFinite(d) => d,
            TypeCode.Decimal when decimal.TryParse(text, NumberStyles.Float, c, out decimal m) => m,
            TypeCode.SByte when sbyte.TryParse(text, NumberStyles.Integer, c, out sbyte v) => v,
            TypeCode.Byte when byte.TryParse(text, NumberStyles.Integer, c, out byte v) => v,
            TypeCode.Int16 when short.TryParse(text, NumberStyles.Integer, c, out short v) => v,
            TypeCode.UInt16 when ushort.TryParse(text, NumberStyles.Integer, c, out ushort v) => v,
            TypeCode.Int32 when int.TryParse(text, NumberStyles.Integer, c, out int v) => v,
            TypeCode.UInt32 when uint.TryParse(text, NumberStyles.Integer, c, out uint v) => v,
            TypeCode.Int64 when long.TryParse(text, NumberStyles.Integer, c, out long v) => v,
            TypeCode.UInt64 when ulong.TryParse(text, NumberStyles.Integer, c, out ulong v) => v,
            TypeCode.Char when text.Length == 1 => text[0],
            _ => null,
        };
        return value ?? throw Yaml.Fault(_file, node, $"{what} is a {type.Name}, not '{text}'");
    }

    object ReadStruct(YamlNode node, Type type, string what)
    {
        // Only a scalar starting with # is taken as hex; it has to be quoted in YAML, where a bare
        // # after a space starts a comment.
        if (type == typeof(Color) && node is YamlScalarNode { Value: ['#', ..] hex })
        {
            return ParseHexColor(node, hex, what);
        }
        if (node is YamlSequenceNode list)
        {
            return FromNumbers(list, type, what);
        }
        YamlMappingNode map = Yaml.Mapping(_file, node, $"{what} (a {type.Name}, written as a list of numbers or a mapping)");
        var entries = Yaml.Entries(_file, map).ToList();
        // Takes the first constructor that has a parameter for each key and a key or a default for
        // each parameter. With (x, y, z = 0), the mapping {x: 1, y: 2} passes 1, 2, 0, while {x:
        // 1} lacks y and moves on to the next constructor. Names are compared bare, as for fields.
        foreach (ConstructorInfo constructor in type.GetConstructors())
        {
            ParameterInfo[] parameters = constructor.GetParameters();
            if (parameters.Length == 0 || !entries.All(e => parameters.Any(p => Bare(p.Name ?? "") == Bare(e.Key))))
            {
                continue;
            }
            object?[] args = new object?[parameters.Length];
            bool complete = true;
            for (int i = 0; i < parameters.Length && complete; i++)
            {
                int index = entries.FindIndex(e => Bare(e.Key) == Bare(parameters[i].Name ?? ""));
                if (index >= 0)
                {
                    // The value is read before it is known whether the constructor is complete, so
                    // a fault in it is raised at once and no other constructor is tried.
                    args[i] = Read(entries[index].Value, parameters[i].ParameterType, $"'{entries[index].Key}' of {what}");
                }
                else if (parameters[i].HasDefaultValue)
                {
                    args[i] = parameters[i].DefaultValue;
                }
                else
                {
                    complete = false;
                }
            }
            if (complete)
            {
                return constructor.Invoke(args);
            }
        }
        // No constructor fits, so the fields are set one by one. The struct stays boxed while Fill
        // works, since setting fields through an unboxed value would change only a copy.
        object boxed = Activator.CreateInstance(type)!;
        Fill(boxed, entries);
        return boxed;
    }

    /// <summary>A struct from a list of numbers, through its constructor of that many number parameters.</summary>
    object FromNumbers(YamlSequenceNode list, Type type, string what)
    {
        int count = list.Children.Count;
        // Shortest first, so that an exact fit is preferred to a longer constructor with defaults:
        // three numbers choose (r, g, b) before (r, g, b, a = 1).
        foreach (ConstructorInfo constructor in type.GetConstructors().OrderBy(static c => c.GetParameters().Length))
        {
            ParameterInfo[] parameters = constructor.GetParameters();
            // Passes over constructors that are too short for the list, that take anything but
            // number-like primitives, or that would leave a parameter without a value.
            if (parameters.Length < count || !parameters.All(static p => p.ParameterType.IsPrimitive && p.ParameterType != typeof(bool))
                || parameters.Skip(count).Any(static p => !p.HasDefaultValue))
            {
                continue;
            }
            object?[] args = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                args[i] = i < count ? ReadNumber(list.Children[i], parameters[i].ParameterType, $"number {i + 1} of {what}") : parameters[i].DefaultValue;
            }
            return constructor.Invoke(args);
        }
        // Collected for the message alone: constructors of 2 and 3 numbers give "a list of 2 or 3
        // numbers".
        int[] counts = type.GetConstructors()
            .Select(static c => c.GetParameters())
            .Where(static p => p.Length > 0 && p.All(static q => q.ParameterType.IsPrimitive && q.ParameterType != typeof(bool)))
            .Select(static p => p.Length).Distinct().Order().ToArray();
        throw Yaml.Fault(_file, list, counts.Length == 0
            ? $"{what} is a {type.Name}, which is written as a mapping of its fields"
            : $"{what} is a {type.Name}: a list of {string.Join(" or ", counts)} numbers, not {count}");
    }

    Color ParseHexColor(YamlNode node, string hex, string what)
    {
        string digits = hex[1..];
        // The length is tested as well as the digits, because a short form such as #FFF would
        // parse as a number too.
        if ((digits.Length == 6 || digits.Length == 8) && uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            if (digits.Length == 6)
            {
                // Six digits carry no alpha, so full opacity is appended: 336699 becomes 336699FF.
                value = (value << 8) | 0xFF;
            }
            // Each cast keeps the low 8 bits, which takes red from the top byte down to alpha in
            // the lowest.
            return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }
        throw Yaml.Fault(_file, node, $"{what} is a colour: #RRGGBB, #RRGGBBAA or [r, g, b, a], not '{hex}'");
    }
}
