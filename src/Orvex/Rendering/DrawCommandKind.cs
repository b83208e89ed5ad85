namespace Orvex.Rendering;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
public enum DrawCommandKind : byte
{
    /// <summary>Draws <see cref="DrawCommand.Quad"/>: textured with a tint, or a solid fill when it has no texture.</summary>
    Quad,

    /// <summary>Limits the following commands to <see cref="DrawCommand.Clip"/> until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    /// <summary>Returns to the clip rectangle that held before the matching <see cref="PushClip"/>.</summary>
    PopClip,
}
