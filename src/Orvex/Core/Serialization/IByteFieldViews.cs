namespace Orvex;

/// <summary>
/// An object whose byte-array field can hold a read-only view of bytes that lie in a larger array (a loaded
/// bundle's), so that loading does not copy them. The view is copied into an array of the object's own
/// before anything writes it and before the serialised-field model reads or writes the field.
/// </summary>
internal interface IByteFieldViews
{
    /// <summary>Takes <paramref name="bytes"/> as the value of the field named <paramref name="field"/>; false when that field holds no views.</summary>
    bool TryView(string field, ReadOnlyMemory<byte> bytes);

    /// <summary>Gives the field named <paramref name="field"/> an array of its own when it holds a view.</summary>
    void OwnField(string field);
}
