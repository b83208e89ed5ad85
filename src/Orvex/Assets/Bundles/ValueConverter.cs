/*
 * Fills an object's fields from the records of one bundle entry. Fill matches stored names to
 * fields, offers large byte arrays to the target as views, and sends the rest through Assign to
 * TryConvert, which recurses through TrySequence and TryRecord for nested data. Each level passes
 * down a callback that writes to its own place; TryConvert never calls it, but keeps it in a fixup
 * when it meets a reference. Callers therefore run Fill first and apply the Fixups afterwards. The
 * static field map is shared between threads, while a converter's fixup list has no lock.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>
/// Turns stored values into the values of the fields they are read into. References are not resolved
/// here: each becomes a <see cref="Fixup"/> that writes the referenced object once every object of the
/// entry exists. A stored value that does not fit the field's type leaves the field as it was, with a warning.
/// </summary>
internal sealed class ValueConverter
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, SerializedField>> s_fieldsByName = new();

    readonly string _entry;

    public ValueConverter(string entry) => _entry = entry;

    /// <summary>
    /// Grows over all Fill calls on this converter; nothing here applies or clears it. Until a
    /// fixup is applied, its place holds null.
    /// </summary>
    public List<Fixup> Fixups { get; } = new();

    /// <summary>The serialised fields of <paramref name="type"/> by name; safe on any thread.</summary>
    public static IReadOnlyDictionary<string, SerializedField> FieldsOf(Type type) => s_fieldsByName.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
        foreach (SerializedField field in SerializedFields.Of(t))
        {
            // TryAdd keeps the first of several fields with one name, where Add would throw;
            // TryRecord settles duplicates the same way.
            map.TryAdd(field.Name, field);
        }
        return map;
    });

    /// <summary>Writes the stored fields into <paramref name="target"/>; stored fields the class no longer has are skipped.</summary>
    public void Fill(object target, FieldRecord[] fields)
    {
        IReadOnlyDictionary<string, SerializedField> byName = FieldsOf(target.GetType());
        foreach (FieldRecord stored in fields)
        {
            if (!byName.TryGetValue(stored.Name, out SerializedField? field))
            {
                continue;
            }
            // Tried before conversion because TryConvert copies the bytes. If the target declines
            // the view, the value falls through to that copy.
            if (stored.Value is StoredBytesValue bytes && target is IByteFieldViews views && WorthViewing(bytes.Bytes) && views.TryView(field.Name, bytes.Bytes))
            {
                continue;
            }
            Assign(field.Field, target, stored.Value, value => field.SetValue(target, value));
        }
    }

    /// <summary>
    /// A view keeps the whole file's array alive for as long as its object lives, so only bytes that make up
    /// at least half of the file are viewed: the bytes kept for nothing never exceed the bytes viewed.
    /// </summary>
    static bool WorthViewing(ReadOnlyMemory<byte> bytes) =>
        MemoryMarshal.TryGetArray(bytes, out ArraySegment<byte> segment) && segment.Count >= segment.Array!.Length / 2;

    void Assign(FieldInfo field, object target, object? stored, Action<object?> assign)
    {
        // Also true for a reference, with a null value: the null is written now and the fixup
        // overwrites it later.
        if (TryConvert(stored, field.FieldType, assign, out object? value, 0))
        {
            assign(value);
        }
        else
        {
            Console.LogWarning($"The field {field.DeclaringType?.Name}.{field.Name} stored in '{_entry}' holds a value that does not fit its type {field.FieldType.Name}; it keeps its default.");
        }
    }

    /// <summary>
    /// False means the stored value does not fit. Only a failure of the outermost value reaches the
    /// warning in Assign; inside a sequence or record, the element or field concerned just stays at
    /// its default.
    /// </summary>
    bool TryConvert(object? stored, Type type, Action<object?> assign, out object? value, int depth)
    {
        value = null;
        // A field's own value has depth 0 and each array, list or record adds one, so this bounds
        // the recursion on deeply nested data.
        if (depth > ValueEncoder.MaxDepth)
        {
            return false;
        }
        switch (stored)
        {
            case null:
                if (type.IsValueType)
                {
                    value = Activator.CreateInstance(type);
                }
                return true;
            case TreeRefValue or LocalRefValue or AssetRef or ShaderNameValue:
                // Only the declared type is checked here, as the referenced object may not exist
                // yet; the type travels with the fixup.
                if (!typeof(EngineObject).IsAssignableFrom(type))
                {
                    return false;
                }
                Fixups.Add(new Fixup(stored, type, assign));
                return true;
            case bool b when type == typeof(bool):
                value = b;
                return true;
            case string s when type == typeof(string):
                value = s;
                return true;
            case byte[] bytes when type == typeof(byte[]):
                value = bytes;
                return true;
            case StoredBytesValue bytes when type == typeof(byte[]):
                // Copied so that the field neither shares nor keeps alive the bundle's own array.
                value = bytes.Bytes.ToArray();
                return true;
            case float[] floats when type == typeof(float[]):
                value = floats;
                return true;
            case long or ulong or float or double or decimal:
                return TryNumber(stored, type, out value);
            case SequenceValue sequence:
                return TrySequence(sequence, type, out value, depth);
            case RecordValue record:
                return TryRecord(record, type, assign, out value, depth);
            default:
                return false;
        }
    }

    static bool TryNumber(object stored, Type type, out object? value)
    {
        value = null;
        try
        {
            if (type.IsEnum)
            {
                // Enums take whole numbers only; one that matches no named member is still
                // accepted.
                if (stored is not (long or ulong))
                {
                    return false;
                }
                value = Enum.ToObject(type, stored);
                return true;
            }
            if (type == typeof(char))
            {
                // Values outside 0 to 65535 throw and end as false: -1 fails in ToUInt64, 70000 in
                // the checked cast.
                value = checked((char)Convert.ToUInt64(stored));
                return true;
            }
            // Decimal is named separately because it is not a primitive type. Bool is kept out
            // because ChangeType would turn any non-zero number into true.
            if (type.IsPrimitive && type != typeof(bool) && type != typeof(IntPtr) && type != typeof(UIntPtr) || type == typeof(decimal))
            {
                // ChangeType checks integer ranges and rounds fractions to the nearest whole
                // number, ties to even: 300 for a byte overflows and gives false, 2.5 for an int
                // gives 2.
                value = Convert.ChangeType(stored, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
        }
        return false;
    }

    bool TrySequence(SequenceValue sequence, Type type, out object? value, int depth)
    {
        value = null;
        object?[] items = sequence.Items;
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type elementType = type.GetElementType()!;
            Array array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                // The callback may run after the loop has ended, so it needs its own copy of the
                // index; i is one variable shared by all rounds.
                int index = i;
                if (TryConvert(items[i], elementType, v => array.SetValue(v, index), out object? element, depth + 1))
                {
                    array.SetValue(element, i);
                }
            }
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type, items.Length)!;
            object? empty = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
            for (int i = 0; i < items.Length; i++)
            {
                int index = i;
                // Exactly one item is added per stored item, even when it does not fit, so that
                // later items keep their positions and a fixup's list[index] exists.
                list.Add(TryConvert(items[i], elementType, v => list[index] = v, out object? element, depth + 1) ? element : empty);
            }
            value = list;
            return true;
        }
        return false;
    }

    bool TryRecord(RecordValue record, Type type, Action<object?> assign, out object? value, int depth)
    {
        value = null;
        SerializedFieldKind? kind = SerializedFields.KindOf(type);
        // Types that are stored in another form, such as numbers, texts and references, cannot be
        // built from a record.
        if (kind is null || type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return false;
        }
        object instance;
        try
        {
            // Runs the parameterless constructor, even a private one, so fields missing from the
            // record keep the values it sets. A struct comes back boxed, and SetValue changes that
            // box in place.
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return false;
        }
        bool plainStruct = kind == SerializedFieldKind.Value;
        // A plain struct is matched on all its instance fields, private ones included; other types
        // only on their serialised fields.
        Dictionary<string, FieldInfo> fields = plainStruct
            ? StructFields.Of(type).ToDictionary(static f => f.Name, StringComparer.Ordinal)
            : SerializedFields.Of(type).GroupBy(static f => f.Name).ToDictionary(static g => g.Key, static g => g.First().Field, StringComparer.Ordinal);
        foreach (FieldRecord stored in record.Fields)
        {
            if (!fields.TryGetValue(stored.Name, out FieldInfo? field))
            {
                continue;
            }
            // A struct is copied into its place: a reference resolved later writes the box and copies it again.
            Action<object?> assignField = type.IsValueType
                ? v => { field.SetValue(instance, v); assign(instance); }
            : v => field.SetValue(instance, v);
            // With nested structs the callbacks chain outwards: for a reference in a struct at
            // index 2 of an array, the fixup sets the field in the box, then stores the box at
            // index 2 again.
            if (TryConvert(stored.Value, field.FieldType, assignField, out object? fieldValue, depth + 1))
            {
                field.SetValue(instance, fieldValue);
            }
        }
        value = instance;
        return true;
    }
}

/// <summary>A reference to write into its place once the objects of an entry exist.</summary>
internal sealed record Fixup(object Reference, Type Type, Action<object?> Assign);
