/*
 * Pins down what the callback lists do when handlers are added, removed and notified, and when a
 * list enters or leaves CallbacksHolder.allDelegates. Listener writes down each call, so the tests
 * can compare both the number and the order of calls. The tests work inside a TestHost, because
 * the holder and the global lists belong to the running host; the last test replaces the host to
 * show it.
 */
using Zelq.Game.Core.Callbacks;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

public class CallbackListTests
{
    private sealed class Listener
    {
        public readonly List<string> calls = new();
        public void A() => calls.Add("A");
        public void B() => calls.Add("B");
        public void Got(int value) => calls.Add("got " + value);
    }

    [Fact]
    public void Same_handler_twice_is_called_twice_and_one_unregister_removes_one_entry()
    {
        using var t = new TestHost();
        var list = new EmptyVoidDelegate();
        var l = new Listener();
        list.Register(l.A);
        list.Register(l.A);
        list.NotifyAction();
        Assert.Equal(["A", "A"], l.calls);

        // A new delegate object of the same (target, method) pair counts as the same callback.
        list.Unregister(new EmptyVoidDelegate.OnDelegatedAction(l.A));
        // Drops the two calls of the first round, so that the assertion counts the second round
        // alone.
        l.calls.Clear();
        list.NotifyAction();
        Assert.Equal(["A"], l.calls);
    }

    [Fact]
    public void Unregister_removes_the_last_equal_entry_and_leaves_order_otherwise()
    {
        using var t = new TestHost();
        var list = new EmptyVoidDelegate();
        var l = new Listener();
        list.Register(l.A);
        list.Register(l.B);
        list.Register(l.A);
        // The entries are A, B, A. Taking out the last match leaves A, B; taking out the first
        // would leave B, A.
        list.Unregister(l.A);
        list.NotifyAction();
        Assert.Equal(["A", "B"], l.calls);
    }

    [Fact]
    public void Changes_made_during_a_notification_count_from_the_next_one()
    {
        using var t = new TestHost();
        var list = new GenericVoidDelegate<int>();
        var calls = new List<string>();
        GenericVoidDelegate<int>.OnDelegatedAction second = v => calls.Add("second " + v);
        GenericVoidDelegate<int>.OnDelegatedAction late = v => calls.Add("late " + v);
        // This handler edits the list while it is being notified: it removes second, which is
        // still due in this round, and adds late, which has to wait.
        list.Register(v =>
        {
            calls.Add("first " + v);
            list.Unregister(second);
            list.Register(late);
        });
        list.Register(second);

        list.NotifyAction(1);
        Assert.Equal(["first 1", "second 1"], calls);

        calls.Clear();
        // The list now holds the first handler and late. Unregistering second again in this round
        // finds nothing and does no harm.
        list.NotifyAction(2);
        // The first handler registers "late" once more during this notice; it shows from the next one.
        Assert.Equal(["first 2", "late 2"], calls);
    }

    [Fact]
    public void A_failing_callback_stops_the_notification_and_reaches_the_notifier()
    {
        using var t = new TestHost();
        var list = new EmptyVoidDelegate();
        var l = new Listener();
        list.Register(l.A);
        list.Register(() => throw new InvalidOperationException("boom"));
        list.Register(l.B);
        // Assert.Throws accepts this exact type only, so the exception must arrive unwrapped.
        Assert.Throws<InvalidOperationException>(list.NotifyAction);
        Assert.Equal(["A"], l.calls);
    }

    [Fact]
    public void Holder_tracks_the_lists_that_hold_callbacks()
    {
        using var t = new TestHost();
        var empty = new EmptyVoidDelegate();
        var generic = new GenericVoidDelegate<int>();
        var l = new Listener();
        Assert.Empty(CallbacksHolder.allDelegates);

        empty.Register(l.A);
        empty.Register(l.B);
        generic.Register(l.Got);
        // Two callbacks in one list still make one entry, and the lists stand in the order of
        // their first registration.
        Assert.Equal([empty, generic], CallbacksHolder.allDelegates);

        // Unregistering something never registered changes nothing.
        empty.Unregister(new Listener().A);
        // As in the call above, the method is the same but the target is another Listener, so no
        // entry is equal.
        generic.Unregister(new Listener().Got);
        Assert.Equal([empty, generic], CallbacksHolder.allDelegates);
        empty.NotifyAction();
        Assert.Equal(["A", "B"], l.calls);

        empty.Unregister(l.A);
        empty.Unregister(l.B);
        // Losing its last callback through Unregister takes a list out of the holder at once.
        Assert.Equal([generic], CallbacksHolder.allDelegates);

        // Emptied by UnregisterAll, a list stays in the holder until everything is swept.
        generic.UnregisterAll();
        Assert.Equal([generic], CallbacksHolder.allDelegates);
        generic.NotifyAction(1);
        Assert.DoesNotContain("got 1", l.calls);

        empty.Register(l.A);
        // At this point the holder has generic, which is already empty, and empty, which has just
        // been filled again; the sweep drops both.
        GlobalCallbacks.UnregisterAll();
        Assert.Empty(CallbacksHolder.allDelegates);
        empty.NotifyAction();
        // These are the two calls from the earlier notification; the swept list added none.
        Assert.Equal(["A", "B"], l.calls);
    }

    [Fact]
    public void Global_lists_belong_to_their_host()
    {
        var l = new Listener();
        using (var first = new TestHost())
        {
            GlobalCallbacks.SoundChangeDlg.Register(l.A);
            // Within one host the property has to return the same list, or registrations would be
            // lost between two reads.
            Assert.Same(GlobalCallbacks.SoundChangeDlg, GlobalCallbacks.SoundChangeDlg);
            GlobalCallbacks.SoundChangeDlg.NotifyAction();
        }
        // The first host is disposed by now. Its registration must not show up here, so the count
        // of calls stays at one.
        using var second = new TestHost();
        Assert.Empty(CallbacksHolder.allDelegates);
        GlobalCallbacks.SoundChangeDlg.NotifyAction();
        Assert.Equal(["A"], l.calls);
    }
}
