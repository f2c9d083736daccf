using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Bench;

/// <summary>
/// One frame of the largest level with every cell filled, the draw list built as the window builds it:
/// the frame a player sees just before game over.
/// </summary>
[MemoryDiagnoser]
public class FullBoardFrameBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.BootLargestLevel(new BenchWorld.DrawListRenderer(_drawList));
        BenchWorld.FillBoard(_world);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWithFullBoardDrawn()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }
}
