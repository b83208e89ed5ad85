/*
 * Runs the list once from start to drag, as a quick check that filling, placing and scrolling work
 * together.
 */
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

public sealed class LoopListSmokeTests : LoopListTest
{
    [Fact]
    public void Smoke()
    {
        Start(100);
        var shown = Shown();
        Assert.Equal(Enumerable.Range(0, 7), shown.Keys);
        Near(new Rect(0, 250, 200, 50), InView(shown[0]));
        Drag(200, 150, 200, 250);
        NextFrame();
        shown = Shown();
        // Row 1 has left the view but still touches the margin.
        Assert.Equal(1, shown.Keys.First());
        Near(new Rect(0, 250, 200, 50), InView(shown[2]));
        Assert.Equal(2, List.FirstShownIndex);
        Assert.Equal(7, List.LastShownIndex);
    }
}
