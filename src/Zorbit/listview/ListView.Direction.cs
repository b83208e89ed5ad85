namespace bricol;

public sealed partial class ListView
{
    /// <summary>A direction in which list entries follow each other.</summary>
    public enum Direction
    {
        /// <summary>Only for <see cref="GroupItemDirection"/>: the members of a group run across the scroll direction.</summary>
        automatic = -1,

        /// <summary>Each entry to the right of the one before.</summary>
        left_to_right = 0,

        /// <summary>Each entry to the left of the one before.</summary>
        right_to_left = 1,

        /// <summary>Each entry below the one before.</summary>
        top_to_down = 2,

        /// <summary>Each entry above the one before.</summary>
        down_to_top = 3,
    }
}
