using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// The shape of a list view as its layout reads it: the axis the lines run along (0 across, 1 down), the
/// corner the list starts from (as anchors), the items a line holds, the padding and spacing, and whether it
/// loops (a looping list has no padding along its axis).
/// </summary>
internal readonly record struct ListShape(int Axis, Vector2 Corner, int GridCount, RectOffset Padding, Vector2 Spacing, bool Looping);
