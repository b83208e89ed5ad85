namespace Orvex.Rendering;

/// <summary>One step of a <see cref="DrawList"/>.</summary>
public struct DrawCommand
{
    /// <summary>What the command does.</summary>
    public DrawCommandKind Kind;

    /// <summary>The quad drawn by a <see cref="DrawCommandKind.Quad"/> command, in screen pixels.</summary>
    public Quad Quad;

    /// <summary>
    /// The clip rectangle of a <see cref="DrawCommandKind.PushClip"/> command, in screen pixels from the
    /// top-left corner, already intersected with the clip rectangles around it.
    /// </summary>
    public Rect Clip;
}
