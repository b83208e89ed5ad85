using System.Numerics;

namespace bricol;

public sealed partial class ListView
{
    /// <summary>Named points of a rectangle, as fractions of its width (x) and height (y) from its left-bottom corner.</summary>
    public static class Pivot
    {
        /// <summary>The left-bottom corner (0, 0).</summary>
        public static readonly Vector3 LeftBottom = new(0f, 0f, 0f);

        /// <summary>The middle of the left edge (0, 0.5).</summary>
        public static readonly Vector3 LeftMiddle = new(0f, 0.5f, 0f);

        /// <summary>The left-top corner (0, 1).</summary>
        public static readonly Vector3 LeftTop = new(0f, 1f, 0f);

        /// <summary>The middle of the top edge (0.5, 1).</summary>
        public static readonly Vector3 MiddleTop = new(0.5f, 1f, 0f);

        /// <summary>The right-top corner (1, 1).</summary>
        public static readonly Vector3 RightTop = new(1f, 1f, 0f);

        /// <summary>The middle of the right edge (1, 0.5).</summary>
        public static readonly Vector3 RightMiddle = new(1f, 0.5f, 0f);

        /// <summary>The right-bottom corner (1, 0).</summary>
        public static readonly Vector3 RightBottom = new(1f, 0f, 0f);

        /// <summary>The middle of the bottom edge (0.5, 0).</summary>
        public static readonly Vector3 MiddleBottom = new(0.5f, 0f, 0f);
    }
}
