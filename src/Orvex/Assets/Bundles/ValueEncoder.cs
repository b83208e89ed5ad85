/*
 * Turns an object's serialised fields into a stream of tagged bytes. WriteFields writes the name
 * and value pairs, and WriteValue picks a tag from each value's runtime type, calling itself or
 * WriteFields again for nested data. Engine objects go to the writeReference callback, which gets
 * the writer with no tag written yet. Only the two constructor arguments are shared, so the order
 * of the writes is the format, and changing it changes what a reader must expect.
 */
using System.Collections;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>
/// Writes serialised fields in the bundle's value form: every value starts with a <see cref="ValueTag"/>,
/// records and collections carry their counts, fields carry their names so that a class may gain or lose
/// fields between writing and reading.
/// </summary>
internal sealed class ValueEncoder(Action<PayloadWriter, EngineObject> writeReference, bool compress)
{
    public const int MaxDepth = 32;

    /// <summary>Writes the serialised fields of <paramref name="target"/> as a count and (name, value) pairs.</summary>
    public void WriteFields(PayloadWriter w, object target) => WriteFields(w, target, 0);

    void WriteFields(PayloadWriter w, object target, int depth)
    {
        // Depth 32 still passes and 33 throws. A list of class instances uses two levels: from a
        // field at depth 0, its elements are at depth 1 and their fields at depth 2.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"Serialised data of {target.GetType().FullName} is nested more than {MaxDepth} levels deep; does it refer to itself?");
        }
        IReadOnlyList<SerializedField> fields = SerializedFields.Of(target.GetType());
        w.WriteVarUInt((ulong)fields.Count);
        foreach (SerializedField field in fields)
        {
            w.WriteString(field.Name);
            WriteValue(w, field.FieldType, field.GetValue(target), depth);
        }
    }

    void WriteValue(PayloadWriter w, Type type, object? value, int depth)
    {
        // Tested before the switch, so a destroyed engine object is stored as Null and never
        // reaches writeReference.
        if (value is null || (value is EngineObject dead && !dead.IsAlive))
        {
            w.WriteByte((byte)ValueTag.Null);
            return;
        }
        switch (value)
        {
            case bool b:
                w.WriteByte((byte)(b ? ValueTag.True : ValueTag.False));
                return;
            case string s:
                w.WriteByte((byte)ValueTag.String);
                w.WriteString(s);
                return;
            case float f:
                w.WriteByte((byte)ValueTag.Single);
                w.WriteSingle(f);
                return;
            case double d:
                w.WriteByte((byte)ValueTag.Double);
                w.WriteDouble(d);
                return;
            case decimal m:
                w.WriteByte((byte)ValueTag.Decimal);
                // The four parts keep the scale as well as the number: 1.50 gives 150, 0, 0 and
                // 0x20000.
                foreach (int part in decimal.GetBits(m))
                {
                    w.WriteUInt32((uint)part);
                }
                return;
            case sbyte or short or int or long:
                w.WriteByte((byte)ValueTag.Int);
                // Widening to 64 bits drops the original width, so a short 5 and a long 5 give the
                // same bytes.
                w.WriteVarInt(Convert.ToInt64(value));
                return;
            case byte or ushort or uint or ulong or char:
                w.WriteByte((byte)ValueTag.UInt);
                w.WriteVarUInt(Convert.ToUInt64(value));
                return;
            case Enum:
                WriteEnum(w, value);
                return;
            case EngineObject obj:
                writeReference(w, obj);
                return;
            case byte[] bytes:
                WriteBlob(w, ValueTag.Bytes, bytes);
                return;
            case float[] floats:
                // Views the floats as bytes without copying, so the stored length counts bytes:
                // 100 floats give 400.
                WriteBlob(w, ValueTag.Floats, MemoryMarshal.AsBytes(floats.AsSpan()));
                return;
        }
        Type actual = value.GetType();
        if (actual.IsArray || value is IList)
        {
            Type elementType = actual.IsArray ? actual.GetElementType()! : actual.GetGenericArguments()[0];
            var list = (IList)value;
            w.WriteByte((byte)ValueTag.Sequence);
            w.WriteVarUInt((ulong)list.Count);
            // Null elements are written as Null tags, which keeps the count right and the later
            // positions unchanged.
            foreach (object? element in list)
            {
                WriteValue(w, elementType, element, depth + 1);
            }
            return;
        }
        // Structs of this kind take their fields from StructFields, but produce the same Record
        // layout as the classes below.
        if (SerializedFields.KindOf(actual) == SerializedFieldKind.Value && actual.IsValueType)
        {
            var fields = StructFields.Of(actual);
            w.WriteByte((byte)ValueTag.Record);
            w.WriteVarUInt((ulong)fields.Length);
            foreach (var field in fields)
            {
                w.WriteString(field.Name);
                WriteValue(w, field.FieldType, field.GetValue(value), depth + 1);
            }
            return;
        }
        w.WriteByte((byte)ValueTag.Record);
        WriteFields(w, value, depth + 1);
    }

    static void WriteEnum(PayloadWriter w, object value)
    {
        Type underlying = Enum.GetUnderlyingType(value.GetType());
        // Splitting by sign avoids an overflow in Convert: a ulong above long.MaxValue fails in
        // ToInt64, and -1 fails in ToUInt64.
        if (underlying == typeof(byte) || underlying == typeof(ushort) || underlying == typeof(uint) || underlying == typeof(ulong))
        {
            w.WriteByte((byte)ValueTag.UInt);
            w.WriteVarUInt(Convert.ToUInt64(value));
        }
        else
        {
            w.WriteByte((byte)ValueTag.Int);
            w.WriteVarInt(Convert.ToInt64(value));
        }
    }

    void WriteBlob(PayloadWriter w, ValueTag tag, ReadOnlySpan<byte> raw)
    {
        w.WriteByte((byte)tag);
        if (compress && raw.Length > 64)
        {
            byte[] packed = Deflate(raw);
            // Packed data is kept only when strictly smaller. 400 bytes packed to 120 are stored
            // as 1, 400, 120 and the data; otherwise as 0, 400 and the raw bytes.
            if (packed.Length < raw.Length)
            {
                w.WriteByte(1);
                w.WriteVarUInt((ulong)raw.Length);
                w.WriteVarUInt((ulong)packed.Length);
                w.WriteBytes(packed);
                return;
            }
        }
        w.WriteByte(0);
        w.WriteVarUInt((ulong)raw.Length);
        w.WriteBytes(raw);
    }

    static byte[] Deflate(ReadOnlySpan<byte> raw)
    {
        using var output = new MemoryStream(raw.Length / 2 + 64);
        // This inner block must end before ToArray, because disposing the stream writes the last
        // compressed data and the checksum.
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        return output.ToArray();
    }
}
