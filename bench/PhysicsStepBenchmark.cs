using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Physics;

namespace Tessera.Bench;

/// <summary>
/// One physics step alone (no Update, no drawing), for a scattered field of boxes and for the worst case of a
/// full board, a far-away deck and a pile of candidates stacked on one cell. "NothingMoved" is the steady step,
/// every box at rest; "EverythingRetested" touches every transform, which is what a trigger world without
/// sleeping pays every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int BoardLayer = 8, DeckLayer = 9, CandidateLayer = 10;

    private World _scattered = null!;
    private BoxTrigger2D _scatteredMover = null!;
    private World _worst = null!;
    private BoxTrigger2D _worstMover = null!;
    private readonly List<Transform> _scatteredTransforms = new();
    private readonly List<Transform> _worstTransforms = new();
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        BuildScattered();
        _worst = BuildWorstCase();
    }

    // 5,000 boxes over a wide field; with these sizes a few hundred pairs overlap.
    private void BuildScattered()
    {
        _scattered = new World(new WorldOptions { Seed = 3 });
        var rng = new Random(5);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject(_scattered, "box");
            go.transform.localPosition = new Vector3((float)rng.NextDouble() * 400f, (float)rng.NextDouble() * 100f, 0f);
            var box = go.AddComponent<BoxTrigger2D>();
            box.size = new Vector2(0.3f + (float)rng.NextDouble() * 0.6f, 0.3f + (float)rng.NextDouble() * 0.6f);
            _scatteredTransforms.Add(go.transform);
            _scatteredMover = box;
        }
        _scattered.Step(Clock.FixedDeltaTime);
        Console.Error.WriteLine($"scattered: {_scattered.Physics.TriggerCount} boxes, {_scattered.Physics.PairCount} pairs");
    }

    // A 10x10 board of 12-sensor tiles (1,200 boxes), a deck of 225 tiles far away (2,700 boxes) and 216
    // candidate tiles stacked on the board's first cell (2,592 boxes). Candidates meet the board only.
    private World BuildWorstCase()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var physics = world.Physics;
        for (int layer = 0; layer < TriggerWorld.LayerCount; layer++)
        {
            physics.SetLayersMeet(DeckLayer, layer, false);
            physics.SetLayersMeet(CandidateLayer, layer, layer == BoardLayer);
        }
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                Tile(world, new Vector3(x, y, 0f), BoardLayer);
        for (int i = 0; i < 225; i++)
            Tile(world, new Vector3(1000f + i % 15, 1000f + i / 15, 0f), DeckLayer);
        for (int i = 0; i < 216; i++)
        {
            _worstMover = Tile(world, Vector3.Zero, CandidateLayer);
        }
        world.Step(Clock.FixedDeltaTime);
        Console.Error.WriteLine($"worst case: {physics.TriggerCount} boxes, {physics.PairCount} pairs");
        return world;
    }

    // Twelve sensors inside a unit tile, three along each side; neighbouring tiles' sensors only touch.
    private BoxTrigger2D Tile(World world, Vector3 at, int layer)
    {
        var tile = new GameObject(world, "tile") { layer = layer };
        tile.transform.localPosition = at;
        tile.AddComponent<TriggerBody>();
        _worstTransforms.Add(tile.transform);
        BoxTrigger2D last = null!;
        for (int side = 0; side < 4; side++)
            for (int k = -1; k <= 1; k++)
            {
                var sensor = new GameObject(world, "sensor") { layer = layer };
                sensor.transform.SetParent(tile.transform, worldPositionStays: false);
                sensor.transform.localRotation = 90f * side;
                sensor.transform.localPosition = Vector3.Transform(new Vector3(k / 3f, 0.45f, 0f), Matrix4x4.CreateRotationZ(MathF.PI / 2f * side));
                last = sensor.AddComponent<BoxTrigger2D>();
                last.size = new Vector2(0.3f, 0.1f);
                _worstTransforms.Add(sensor.transform);
            }
        return last;
    }

    private void Nudge(BoxTrigger2D box)
    {
        _flip = !_flip;
        var p = box.transform.localPosition;
        box.transform.localPosition = p with { X = p.X + (_flip ? 0.05f : -0.05f) };
    }

    private static void TouchAll(List<Transform> transforms)
    {
        foreach (var t in transforms) t.localPosition = t.localPosition;
    }

    // The step alone: the worlds hold no component with Update, and none of their callbacks reads the current world.
    private static int PhysicsStep(World world)
    {
        world.Physics.Step();
        return world.Physics.PairCount;
    }

    [Benchmark]
    public int ScatteredNothingMoved() => PhysicsStep(_scattered);

    [Benchmark]
    public int ScatteredOneBoxMoved()
    {
        Nudge(_scatteredMover);
        return PhysicsStep(_scattered);
    }

    [Benchmark]
    public int ScatteredEverythingRetested()
    {
        TouchAll(_scatteredTransforms);
        return PhysicsStep(_scattered);
    }

    [Benchmark]
    public int WorstCaseNothingMoved() => PhysicsStep(_worst);

    [Benchmark]
    public int WorstCaseOneBoxMoved()
    {
        Nudge(_worstMover);
        return PhysicsStep(_worst);
    }

    [Benchmark]
    public int WorstCaseEverythingRetested()
    {
        TouchAll(_worstTransforms);
        return PhysicsStep(_worst);
    }
}
