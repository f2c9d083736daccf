/*
 * Covers handing work to a world from other threads through its Dispatcher and its
 * SynchronizationContext. Posted callbacks wait in a queue until the next Step, which runs them in
 * the Input phase on the thread that called Step. The tests post from a second thread, step the
 * world, and check the thread, phase and frame each callback saw. The last test follows the same
 * path through await, whose continuations return by way of the context.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Tests.Core;

public sealed class DispatcherTests
{
    [Fact]
    public void CallbacksPostedFromOtherThreadsRunAtTheStartOfTheNextFrameOnTheSteppingThread()
    {
        var world = new World();
        world.MakeCurrent();
        var seen = new List<(int Thread, World? World, FramePhase Phase, long Frame, string What)>();
        var probe = new GameObject().AddComponent<Probe>();
        probe.WhenUpdate = _ => seen.Add((Environment.CurrentManagedThreadId, World.CurrentOrNull, world.Phase, world.Time.frameCount, "update"));

        OnAnotherThread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // A fresh variable for each turn: the closures run long after the loop, and
                // capturing i would make all three report 3.
                int n = i;
                world.Dispatcher.Post(() => seen.Add((Environment.CurrentManagedThreadId, World.CurrentOrNull, world.Phase, world.Time.frameCount, $"callback {n}")));
            }
        });
        // The posting thread has been joined by now, so an empty list with 3 pending shows that
        // the callbacks were queued and not run there.
        Assert.Empty(seen);
        Assert.Equal(3, world.Dispatcher.Pending);

        world.Step(0.1f);

        Assert.Equal(new[] { "callback 0", "callback 1", "callback 2", "update" }, seen.Select(s => s.What));
        Assert.All(seen, s =>
        {
            Assert.Equal(Environment.CurrentManagedThreadId, s.Thread);
            Assert.Same(world, s.World);
            // The frame count has already moved to 1 when the callbacks run, so they and the
            // update report the same frame.
            Assert.Equal(1, s.Frame);
        });
        Assert.All(seen.Take(3), s => Assert.Equal(FramePhase.Input, s.Phase));
    }

    /// <summary>
    /// Join makes the helper synchronous: when it returns, the action has finished and its writes
    /// are visible here, so the tests need no locks or waits.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// The inner post happens while the queue is being run. It must wait for frame 2, or a callback
    /// that keeps posting itself would hold up a frame without end.
    /// </summary>
    [Fact]
    public void ACallbackThatPostsAgainRunsTheNextFrame()
    {
        var world = new World();
        var frames = new List<long>();
        world.Dispatcher.Post(() =>
        {
            frames.Add(world.Time.frameCount);
            world.Dispatcher.Post(() => frames.Add(world.Time.frameCount));
        });
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRestRun()
    {
        var sink = new MemoryLogSink();
        var world = new World(new WorldOptions { LogSinks = { sink } });
        bool ranAfter = false;
        world.Dispatcher.Post(() => throw new InvalidOperationException("callback broke"));
        world.Dispatcher.Post(() => ranAfter = true);
        world.Step(0.1f);
        Assert.True(ranAfter);
        Assert.True(sink.Contains("callback broke", LogLevel.Error));
    }

    /// <summary>
    /// Send normally blocks until its callback has run. Inside the step it does run at once, but
    /// from another thread it only queues: had it blocked, the Join in OnAnotherThread would never
    /// return, as the next Step comes after it.
    /// </summary>
    [Fact]
    public void SendRunsAtOnceInsideTheWorldAndIsPostedFromElsewhere()
    {
        var world = new World();
        var order = new List<string>();
        SynchronizationContext? context = null;
        world.Dispatcher.Post(() =>
        {
            context = SynchronizationContext.Current!;
            context.Send(_ => order.Add("sent inside"), null);
            order.Add("after send");
        });
        world.Step(0.1f);
        OnAnotherThread(() => context!.Send(_ => order.Add($"sent from elsewhere at frame {world.Time.frameCount}"), null));
        Assert.Equal(new[] { "sent inside", "after send" }, order);
        world.Step(0.1f);
        Assert.Equal(new[] { "sent inside", "after send", "sent from elsewhere at frame 2" }, order);
    }

    private sealed class AsyncStarter : Component
    {
        public Task<int> Answer = null!;
        public readonly List<(int Thread, World? World, FramePhase Phase, long Frame)> Resumed = new();

        protected internal override void Start() => _ = Wait();

        private async Task Wait()
        {
            // The await captures the context that is current during Start, which is why the
            // continuation comes back to the stepping thread although another thread completes the
            // task.
            int value = await Answer;
            Resumed.Add((Environment.CurrentManagedThreadId, World.CurrentOrNull, world.Phase, world.Time.frameCount));
            // Yield posts the rest to the same context. That happens while callbacks are being
            // run, so it resumes one frame later, in frame 3 after the first resume in frame 2.
            await Task.Yield();
            Resumed.Add((Environment.CurrentManagedThreadId, World.CurrentOrNull, world.Phase, world.Time.frameCount + value * 0));
        }
    }

    [Fact]
    public void AnAwaitInGameCodeResumesInsideALaterStepOnTheSteppingThread()
    {
        var world = new World();
        world.MakeCurrent();
        var answer = new TaskCompletionSource<int>();
        AsyncStarter starter = null!;
        world.Build(() => starter = new GameObject().AddComponent<AsyncStarter>());
        // Must be set before the first Step, because Start awaits it there.
        starter.Answer = answer.Task;

        world.Step(0.1f); // Start begins the await
        OnAnotherThread(() => answer.SetResult(42));
        Assert.Empty(starter.Resumed);

        world.Step(0.1f);
        world.Step(0.1f);

        int me = Environment.CurrentManagedThreadId;
        Assert.Equal(2, starter.Resumed.Count);
        Assert.Equal((me, world, FramePhase.Input, 2L), starter.Resumed[0]);
        Assert.Equal((me, world, FramePhase.Input, 3L), starter.Resumed[1]);
    }
}
