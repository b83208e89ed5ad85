using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>A clip decoded once, and how many voices play it through aliases.</summary>
internal sealed class SharedSound(Sound sound)
{
    public Sound Sound { get; } = sound;

    public int Users { get; set; }
}
