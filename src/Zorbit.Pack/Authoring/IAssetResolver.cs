using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>Gives the object an <c>!asset</c> reference stands for while a bundle is being built.</summary>
internal interface IAssetResolver
{
    /// <summary>
    /// The object of the asset at <paramref name="path"/> (normalised) that fits <paramref name="wanted"/>, or
    /// its part named <paramref name="part"/>; raises a <see cref="SourceFault"/> at <paramref name="at"/> of
    /// <paramref name="file"/> when there is none.
    /// </summary>
    EngineObject Resolve(string file, YamlNode at, string path, string? part, Type wanted);
}
