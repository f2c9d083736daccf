using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Bench;

/// <summary>PNG encode and decode of a window-sized picture, the size of a shared screenshot.</summary>
[MemoryDiagnoser]
public class PngBenchmark
{
    private Texture _picture = null!;
    private byte[] _png = [];

    [GlobalSetup]
    public void Setup()
    {
        // A frame-like picture: a flat background, a grid of rounded tiles in several colours, some lines.
        _picture = new Texture(1280, 800, "screenshot");
        TexturePainter.Clear(_picture, new Color(0.1f, 0.1f, 0.14f));
        for (int row = 0; row < 8; row++)
        for (int col = 0; col < 12; col++)
        {
            var tint = new Color((col * 37 % 255) / 255f, (row * 61 % 255) / 255f, ((row + col) * 23 % 255) / 255f);
            TexturePainter.FillRoundedRect(_picture, new Rect(40 + col * 100, 20 + row * 95, 88, 84), 12f, tint);
            TexturePainter.FillCircle(_picture, new Vector2(84 + col * 100, 62 + row * 95), 20f, Color.White.WithAlpha(0.6f));
        }
        for (int i = 0; i < 20; i++)
            TexturePainter.StrokeLine(_picture, new Vector2(0, i * 40), new Vector2(1280, 800 - i * 40), 3f, new Color(1, 1, 1, 0.3f));
        _png = PngCodec.Encode(_picture);
    }

    [Benchmark]
    public byte[] Encode() => PngCodec.Encode(_picture);

    /// <summary>The lighter setting a caller can pick when time matters more than size.</summary>
    [Benchmark]
    public byte[] EncodeFastest() => PngCodec.Encode(_picture, System.IO.Compression.CompressionLevel.Fastest);

    [Benchmark]
    public Texture? Decode() => PngCodec.Decode(_png);
}
