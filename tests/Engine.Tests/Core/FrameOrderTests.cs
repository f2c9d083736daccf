/*
 * Pins down the order of work inside one World.Step and how frame time turns into physics steps.
 * The main test hooks every stage into one shared log, through components, routines, a renderer, a
 * posted callback and a scene builder, then runs a single frame and compares the whole list. Most
 * entries carry the phase they ran in, so a stage that moves to another phase fails even if the
 * order holds. The theories below it feed Step different frame times.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Routines;

namespace Tessera.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class RecordingRenderer(List<string> log) : IFrameRenderer
    {
        public void Render(World world) => log.Add($"draw [{world.Phase}]");
    }

    private sealed class Stepper : Component
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add($"start [{world.Phase}]");
        protected internal override void Update() => Log.Add($"update pressed={world.Input.WasKeyPressed(Key.A)}");
        protected internal override void LateUpdate() => Log.Add($"late-update [{world.Phase}]");
    }

    private sealed class Victim : Component
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add($"destroy [{world.Phase}]");
    }

    [Fact]
    public void OneFrameRunsEveryStepInTheFixedOrder()
    {
        var log = new List<string>();
        var world = new World();
        world.MakeCurrent();
        world.Renderer = new RecordingRenderer(log);
        // Layout is logged from the phase event, as no component or routine in this test runs
        // there.
        world.PhaseEntered += phase => { if (phase == FramePhase.Layout) log.Add("layout"); };
        world.Scenes.Register("next", _ => log.Add($"scene-build [{world.Phase}]"));

        Stepper stepper = null!;
        world.Build(() =>
        {
            var host = new GameObject("host");
            stepper = host.AddComponent<Stepper>();
            stepper.Log = log;
            GameObject.DontDestroyOnLoad(host);
            new GameObject("victim").AddComponent<Victim>().Log = log;
        });

        stepper.StartRoutine(PhysicsWaits());
        stepper.StartRoutine(Wait(null, "next-frame"));
        // The wait equals the length of the frame, so it ends within this very step; the same
        // holds for the Invoke below.
        stepper.StartRoutine(Wait(new WaitForSeconds(0.04f), "seconds"));
        stepper.Invoke(() => log.Add($"invoke [{world.Phase}]"), 0.04f);
        stepper.StartRoutine(Wait(WaitForEndOfFrame.Instance, "end-of-frame"));
        // Logs 0 although a key press is queued on the next line: callbacks run before the frame's
        // input is taken in. The update still sees the key as pressed in the same frame.
        world.Dispatcher.Post(() => log.Add($"dispatch events-taken={world.Input.FrameEvents.Count}"));
        world.Input.Enqueue(InputEvent.KeyPress(Key.A));
        GameObject.Destroy(world.Roots.Single(r => r.name == "victim"));
        // Only queues the load. The builder runs in Cleanup, after the destroyed victim has had
        // its OnDestroy.
        world.Scenes.LoadScene("next");

        world.Step(0.04f); // two physics steps

        Assert.Equal(new[]
        {
            "physics step=1 [Physics]",
            "physics step=2 [Physics]",
            "dispatch events-taken=0",
            "start [Update]",
            "update pressed=True",
            "next-frame [Routines]",
            "seconds [Routines]",
            "invoke [Routines]",
            "late-update [LateUpdate]",
            "layout",
            "draw [Draw]",
            "end-of-frame [EndOfFrame]",
            "destroy [Cleanup]",
            "scene-build [Cleanup]",
        }, log);
        Assert.Equal(FramePhase.Idle, world.Phase);

        IEnumerator PhysicsWaits()
        {
            yield return WaitForPhysicsStep.Instance;
            log.Add($"physics step={world.Time.physicsStepCount} [{world.Phase}]");
            yield return WaitForPhysicsStep.Instance;
            log.Add($"physics step={world.Time.physicsStepCount} [{world.Phase}]");
        }

        // The label is logged once the given wait is over, so the phase beside it shows where that
        // kind of wait resumes; null means the Routines phase.
        IEnumerator Wait(object? wait, string label)
        {
            yield return wait;
            log.Add($"{label} [{world.Phase}]");
        }
    }

    /// <summary>
    /// Time left over carries into the next frame: 0.01 gives no step, and a second 0.01 completes
    /// one of 0.02. Likewise two frames of 0.05 make 0.1, which is five steps. The 5 second frame
    /// would need 250, so it shows the cap.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 2, 1)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(1f / 60f, 6, 5)]
    [InlineData(5f, 1, World.MaxPhysicsStepsPerFrame)]
    public void PhysicsStepsFollowAccumulatedTime(float deltaTime, int frames, long expectedSteps)
    {
        var world = new World();
        for (int i = 0; i < frames; i++) world.Step(deltaTime);
        Assert.Equal(expectedSteps, world.Time.physicsStepCount);
    }

    /// <summary>
    /// A negative, NaN or infinite frame time is treated as 0. The good step afterwards matters
    /// most: a NaN that had once entered the clock would spoil every later sum, so time must read
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void UnusableFrameTimesCountAsNoTime(float deltaTime)
    {
        var world = new World();
        world.Step(deltaTime);
        Assert.Equal(0.0, world.Time.timeAsDouble);
        Assert.Equal(0f, world.Time.deltaTime);
        world.Step(0.1f);
        Assert.Equal(0.1f, world.Time.time, 5);
    }
}
