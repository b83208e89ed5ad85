namespace Orvex;

/// <summary>Where an object that lives in another bundle is found: bundle, entry, and the embedded object inside it when it is one.</summary>
internal sealed record ExternalAsset(string Bundle, string Entry, string EntryType, string SubType, string SubName)
{
    public AssetRef ToRef() => new(Bundle, Entry, EntryType, 0, SubType, SubName);
}
