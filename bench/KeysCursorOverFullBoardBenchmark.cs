using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;

namespace Tessera.Bench;

/// <summary>
/// The largest board, every cell filled, played with the keys: a frame at rest with the cursor shown (the focus
/// kept and framed each frame), and a frame in which an arrow moves the cursor on (the focus's reach found again).
/// Set beside <see cref="FullBoardFrameBenchmark"/>, the difference is what the keys' focus costs.
/// </summary>
[MemoryDiagnoser]
public class KeysCursorOverFullBoardBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();
    private int _moves;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.BootLargestBoard(new BenchWorld.DrawListRenderer(_drawList));
        BenchWorld.FillBoard(_world);
        _world.Input.Enqueue(InputEvent.KeyPress(Key.Down));
        _world.Input.Enqueue(InputEvent.KeyRelease(Key.Down));
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        if (!_world.Ui.navigation.isFocusShown) throw new InvalidOperationException("The cursor did not show.");
    }

    [Benchmark]
    public int FrameWithTheCursorShown()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public int FrameWithAnArrowMovingTheCursor()
    {
        // Back and forth along a row, so the cursor never stops at the board's edge.
        var key = _moves++ / 4 % 2 == 0 ? Key.Right : Key.Left;
        _world.Input.Enqueue(InputEvent.KeyPress(key));
        _world.Input.Enqueue(InputEvent.KeyRelease(key));
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }
}
