namespace Orvex;

/// <summary>One asset or scene added to an <see cref="AssetBundleWriter"/>.</summary>
internal sealed record WriterEntry(string Name, string TypeName, EngineObject? Asset, SceneDescription? Scene);
