/*
 * Checks that a PointerDownUpEvent passes presses and releases on to its two callbacks. PressScene
 * drives real input through the engine, one frame per step, against a pad covering (100, 100) to
 * (300, 200). Note turns each event into a line in _heard, which the tests compare.
 */
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.ListViews;

public sealed class PointerDownUpEventTests : ShellTest
{
    readonly PressScene _scene;
    readonly List<string> _heard = new();

    public PointerDownUpEventTests()
    {
        StartEngine(DevicePlatform.Windows);
        _scene = new PressScene(Engine!);
        // Building the scene may log, and one test reads Logs for errors.
        ClearLogs();
    }

    Action<PointerEventData> Note(string label) => e => _heard.Add($"{label} {e.Position.X},{e.Position.Y} {e.Button}");

    [Fact]
    public void A_press_and_its_release_reach_the_stored_callbacks_with_the_pointer_record()
    {
        var records = new List<PointerEventData>();
        _scene.Events.mOnDownHandler = e => { records.Add(e); Note("down")(e); };
        _scene.Events.mOnUpHandler = e => { records.Add(e); Note("up")(e); };

        _scene.Press(150f, 120f);
        _scene.MoveTo(400f, 600f);
        _scene.Release();

        // the release goes to the element that took the press, wherever the pointer is then
        Assert.Equal(["down 150,120 Left", "up 400,600 Left"], _heard);
        // The release record still carries the point of the press, though its Position is (400,
        // 600) by then.
        Assert.Equal(new Vector2(150f, 120f), records[1].PressPosition);
    }

    [Fact]
    public void A_press_outside_the_element_reaches_nothing()
    {
        _scene.Events.mOnDownHandler = Note("down");
        _scene.Events.mOnUpHandler = Note("up");

        _scene.Press(50f, 50f);
        // Moving onto the pad with the button already held does not make it the pressed element,
        // so no release arrives either.
        _scene.MoveTo(150f, 120f);
        _scene.Release();

        Assert.Empty(_heard);
    }

    [Fact]
    public void A_press_without_callbacks_does_nothing_and_raises_nothing()
    {
        _scene.Press(150f, 120f);
        _scene.Release();

        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_callback_replaced_during_the_press_takes_the_release()
    {
        _scene.Events.mOnUpHandler = Note("old");
        _scene.Press(150f, 120f);

        // The callback is looked up when the release comes, not captured at the press.
        _scene.Events.mOnUpHandler = Note("new");
        _scene.Release();

        Assert.Equal(["new 150,120 Left"], _heard);
    }

    [Fact]
    public void A_disabled_component_hears_nothing_and_direct_calls_still_forward()
    {
        _scene.Events.mOnDownHandler = Note("down");
        _scene.Events.Enabled = false;
        _scene.Press(150f, 120f);
        _scene.Release();
        Assert.Empty(_heard);

        // Enabled stops the event system from delivering; the methods themselves do not check it.
        // The up callback is unset, so OnPointerUp adds no line.
        var record = new PointerEventData(EventSystem.Current!) { Position = new Vector2(1f, 2f) };
        _scene.Events.OnPointerDown(record);
        _scene.Events.OnPointerUp(record);

        Assert.Equal(["down 1,2 Left"], _heard);
    }
}
