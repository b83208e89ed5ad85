namespace Zorbit.Pack;

/// <summary>What a file of the product folder is, by its name and place.</summary>
internal enum SourceKind
{
    /// <summary>A UI template, "*.uitpl".</summary>
    Template,

    /// <summary>A scene, "*.scene": a streamed-scene bundle.</summary>
    Scene,

    /// <summary>A sprite atlas over images, "*.atlas".</summary>
    Atlas,

    /// <summary>A PNG or SVG image: a texture and a sprite over all of it.</summary>
    Image,

    /// <summary>A font taken from an npm package, "*.font".</summary>
    Font,

    /// <summary>A shader declaration, "*.shader".</summary>
    Shader,

    /// <summary>A serialised material record, "*.mat".</summary>
    Material,

    /// <summary>A text or binary file shipped as it is.</summary>
    Text,

    /// <summary>A sound, "*.wav" or "*.ogg".</summary>
    Audio,

    /// <summary>A Lua script under the scripts folder.</summary>
    Script,

    /// <summary>The "AppConfigs" text at the top of the product folder, shipped in the resources.</summary>
    AppConfigs,
}
