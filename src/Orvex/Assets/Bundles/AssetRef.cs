namespace Orvex;

/// <summary>
/// A stored reference to an asset: the bundle by name (empty for the same bundle), the entry by name and
/// type, and optionally one object embedded in that entry, by number (this bundle) or by type and name.
/// </summary>
internal sealed record AssetRef(string Bundle, string Entry, string EntryType, int SubIndex, string SubType, string SubName)
{
    public void Write(PayloadWriter w)
    {
        w.WriteString(Bundle);
        w.WriteString(Entry);
        w.WriteString(EntryType);
        w.WriteVarUInt((ulong)SubIndex);
        w.WriteString(SubType);
        w.WriteString(SubName);
    }

    public static AssetRef Read(PayloadReader r) =>
        new(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadIndex(), r.ReadString(), r.ReadString());

    public override string ToString() =>
        SubType.Length == 0 && SubIndex == 0 ? $"'{Entry}' ({EntryType})" : $"'{SubName}' ({SubType}) inside '{Entry}'";
}
