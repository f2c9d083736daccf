using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Bench;

/// <summary>
/// One frame of the largest board with every cell filled and nothing moving: the frame a player sees just
/// before game over, with the draw list built as the window builds it, and the same frame's logic alone.
/// </summary>
[MemoryDiagnoser]
public class FullBoardFrameBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup(Target = nameof(FrameWithFullBoardDrawn))]
    public void SetupDrawn() => Setup(new BenchWorld.DrawListRenderer(_drawList));

    [GlobalSetup(Target = nameof(FrameWithFullBoardNoDrawing))]
    public void SetupNoDrawing() => Setup(renderer: null);

    private void Setup(IFrameRenderer? renderer)
    {
        _world = BenchWorld.BootLargestBoard(renderer);
        BenchWorld.FillBoard(_world);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWithFullBoardDrawn()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public long FrameWithFullBoardNoDrawing()
    {
        _world.Step(1f / 60f);
        return _world.Time.frameCount;
    }
}
