namespace Orvex;

/// <summary>How a scene is loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (not the objects that survive scene changes), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
