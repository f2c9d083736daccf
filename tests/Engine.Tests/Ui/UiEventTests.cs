/*
 * Checks how UiEvent calls its listeners: in the order added, with changes made during a call held
 * back until the next Invoke. A throwing listener does not stop the one after it; its exception
 * goes to the current world's log, or comes out of Invoke when no world is current.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class UiEventTests
{
    [Fact]
    public void ListenersRunInOrderAndChangesDuringACallWaitForTheNext()
    {
        var e = new UiEvent<int>();
        var seen = new List<string>();
        Action<int> second = v => seen.Add($"second {v}");
        // Assigned null first so that the lambda can capture the variable and remove itself; it
        // holds the delegate by the time it runs.
        Action<int> first = null!;
        first = v =>
        {
            seen.Add($"first {v}");
            e.RemoveListener(first);
            e.AddListener(w => seen.Add($"late {w}"));
        };
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        e.RemoveListener(second);
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);

        Assert.Equal(["first 1", "second 1", "late 2"], seen);
    }

    [Fact]
    public void AFailingListenerIsLoggedInTheCurrentWorldAndTheRestRun()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { LogSinks = { log } });
        var e = new UiEvent();
        int ran = 0;
        e.AddListener(() => throw new InvalidOperationException("first failed"));
        e.AddListener(() => ran++);

        using (world.Enter()) e.Invoke();

        Assert.Equal(1, ran);
        Assert.True(log.Contains("first failed", LogLevel.Error));
    }

    [Fact]
    public void WithNoWorldToLogToTheFailureIsThrownAfterEveryListenerRan()
    {
        var e = new UiEvent();
        int ran = 0;
        e.AddListener(() => throw new InvalidOperationException("lost"));
        e.AddListener(() => ran++);

        // A thread that does not inherit this flow's ambient world (another test may have left one current).
        Exception? thrown = null;
        // Record.Exception runs inside the thread, since an exception escaping a thread would end
        // the test process.
        var thread = new Thread(() => thrown = Record.Exception(e.Invoke));
        // Start would carry this flow's execution context, and the ambient world in it, into the
        // thread.
        thread.UnsafeStart();
        thread.Join();

        Assert.Equal(1, ran);
        Assert.Equal("lost", Assert.IsType<InvalidOperationException>(thrown).Message);
    }
}
