/*
 * Checks delayed calls made with Invoke: when they run, that they run once, and that cancelling
 * them or destroying their owner drops them. The tests schedule callbacks on one Probe, drive the
 * world by hand with Step, and check the frame numbers the callbacks recorded.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Tests.Core;

namespace Tessera.Engine.Tests.Routines;

public sealed class InvokeTests
{
    private readonly World _world = new();
    private readonly Probe _owner;

    public InvokeTests()
    {
        _world.MakeCurrent();
        _owner = new GameObject("owner").AddComponent<Probe>();
    }

    /// <summary>
    /// The list comes back empty and fills only when a later step runs the callback, so read it
    /// after stepping.
    /// </summary>
    private List<long> Calls(float seconds)
    {
        var calls = new List<long>();
        _owner.Invoke(() => calls.Add(_world.Time.frameCount), seconds);
        return calls;
    }

    /// <summary>
    /// A delay of 0 still waits for frame 1, and 0.3 s at 0.1 s a frame lands on frame 3. The three
    /// extra steps would expose a second call.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(2f, 0.5f, 4)]
    public void AnInvokeRunsOnceWhenItsTimeComes(float seconds, float deltaTime, long expectedFrame)
    {
        var calls = Calls(seconds);
        for (int i = 0; i < expectedFrame + 3; i++) _world.Step(deltaTime);
        Assert.Equal(new[] { expectedFrame }, calls);
        Assert.False(_owner.IsInvoking());
    }

    [Fact]
    public void CancelInvokeDropsEveryPendingCall()
    {
        var calls = Calls(0.1f);
        var later = Calls(0.5f);
        Assert.True(_owner.IsInvoking());
        _owner.CancelInvoke();
        Assert.False(_owner.IsInvoking());
        for (int i = 0; i < 10; i++) _world.Step(0.1f);
        Assert.Empty(calls);
        Assert.Empty(later);
    }

    [Fact]
    public void AnInvokeIsNotCalledOnceItsOwnerIsDestroyed()
    {
        var calls = Calls(0.3f);
        GameObject.Destroy(_owner.gameObject);
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.Empty(calls);
    }

    [Fact]
    public void AnInvokeMadeByAnInvokeWaitsForALaterFrame()
    {
        var calls = new List<long>();
        _owner.Invoke(() =>
        {
            calls.Add(_world.Time.frameCount);
            // Made while frame 1 is running its calls, so even with no delay it waits for frame 2.
            _owner.Invoke(() => calls.Add(_world.Time.frameCount), 0f);
        }, 0f);
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new long[] { 1, 2 }, calls);
    }
}
