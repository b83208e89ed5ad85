using System.Numerics;

namespace Orvex;

/// <summary>One finger on the screen in the current frame.</summary>
/// <param name="FingerId">Identifies the finger for as long as it touches.</param>
/// <param name="Position">Screen position in pixels, origin at the lower-left corner.</param>
/// <param name="DeltaPosition">Movement since the previous frame.</param>
/// <param name="Phase">What the finger did this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
