using Orvex;

namespace Zorbit.Pack.Benchmarks;

/// <summary>The component the generated templates carry: references to an atlas sprite and an image, and a caption.</summary>
public sealed class BenchSprite : Component
{
    public Sprite? Icon;
    public Sprite? Frame;
    public string Caption = "";
}
