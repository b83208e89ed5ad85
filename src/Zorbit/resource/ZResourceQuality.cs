namespace Zorbit;

/// <summary>Quality of the asset bundles in use; a quality other than <see cref="Sd"/> has its own bundle folder ("AndroidHD", "AndroidLD").</summary>
public enum ZResourceQuality
{
    /// <summary>High definition: full-size textures.</summary>
    Hd = 1,

    /// <summary>Standard definition, the default: textures at half size.</summary>
    Sd = 2,

    /// <summary>Low definition: textures at a quarter of their size.</summary>
    Ld = 4,
}
