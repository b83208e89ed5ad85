using Orvex;

namespace bricol;

public sealed partial class ListView
{
    /// <summary>
    /// One entry of a list view. The entries link up in a ring in list order: the first entry's
    /// <see cref="prev"/> is the last entry and the last entry's <see cref="next"/> the first; a single
    /// entry links to itself both ways. The list view owns the records; read them, do not relink them.
    /// </summary>
    public sealed class Item
    {
        /// <summary>The entry's UI object, a child of the content element.</summary>
        public SceneObject current = null!;

        /// <summary>The entry before this one (for the first entry, the last one); null once removed.</summary>
        public Item? prev;

        /// <summary>The entry after this one (for the last entry, the first one); null once removed.</summary>
        public Item? next;
    }
}
