namespace Orvex.UI.LoopScroll;

/// <summary>
/// Makes the item that shows <paramref name="index"/> (counted from 0): take one with
/// <see cref="LoopListView.NewItem(string)"/>, fill in its texts and images, and return it. The list calls
/// this whenever an index comes into view or is refreshed; the item may be one that showed another index
/// before, so set everything that differs between indices.
/// </summary>
/// <param name="list">The list asking.</param>
/// <param name="index">The index to show, from 0 to the item count minus 1.</param>
/// <returns>The item taken from <paramref name="list"/> in this call.</returns>
public delegate LoopListItem? LoopListFill(LoopListView list, int index);
