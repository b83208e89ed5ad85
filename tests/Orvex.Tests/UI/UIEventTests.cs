/*
 * Checks the rules UIEvent keeps for its listeners: the order they run in, how they are matched on
 * removal, what happens when the list changes during a call, and that one failing listener does
 * not stop the others.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class UIEventTests : EngineTest
{
    sealed class Listener
    {
        public int Calls;
        public void Handle(int value) => Calls += value;
    }

    [Fact]
    public void Listeners_run_in_order_and_are_removed_by_an_equal_delegate()
    {
        var calls = new List<string>();
        var e = new UIEvent<int>();
        var listener = new Listener();
        e.AddListener(v => calls.Add($"first {v}"));
        e.AddListener(listener.Handle);
        e.AddListener(v => calls.Add($"last {v}"));

        e.Invoke(2);
        // A method on another Listener object is not an equal delegate, so this removes nothing.
        // The next line creates a new delegate too, but with the same target and method, and that
        // one matches.
        e.RemoveListener(new Listener().Handle);
        e.RemoveListener(listener.Handle);
        e.Invoke(3);

        Assert.Equal(["first 2", "last 2", "first 3", "last 3"], calls);
        Assert.Equal(2, listener.Calls);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void Changes_made_while_the_event_runs_apply_from_its_next_call()
    {
        var e = new UIEvent();
        int late = 0;
        Action? self = null;
        // The variable is declared first so that the lambda can name itself for removal. During
        // the first call it adds a listener, which must wait, and takes itself out; the second
        // call then runs the added one once.
        self = () =>
        {
            e.AddListener(() => late++);
            e.RemoveListener(self!);
        };
        e.AddListener(self);

        e.Invoke();
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_listener_that_raises_is_reported_and_the_rest_still_run()
    {
        var e = new UIEvent();
        bool after = false;
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => after = true);

        e.Invoke();

        Assert.True(after);
        Assert.Contains(Errors, m => m.Message.Contains("listener broke"));
    }
}
