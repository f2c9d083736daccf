using System.Numerics;
using BenchmarkDotNet.Attributes;
using StbImageSharp;
using StbImageWriteSharp;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Platform;

namespace Tessera.Bench;

/// <summary>
/// PNG encode of a window-sized capture and decode of a gallery file of that size: the game's codec
/// (ImageSharp) beside the other library it was chosen against, used the quickest way it offers.
/// </summary>
[MemoryDiagnoser]
public class PngBenchmark
{
    private readonly ImageSharpCodec _codec = new();
    private Texture _picture = null!;
    private byte[] _galleryFile = [];

    [GlobalSetup]
    public void Setup()
    {
        _picture = FrameLikePicture();
        _galleryFile = _codec.EncodePng(_picture);
        Console.WriteLine($"// file sizes: codec {_galleryFile.Length:N0} B, stb {StbEncode().Length:N0} B");
    }

    /// <summary>A flat background, a grid of rounded tiles in several colours, some lines: like a frame of the game.</summary>
    private static Texture FrameLikePicture()
    {
        var picture = new Texture(1280, 800, "screenshot");
        TexturePainter.Clear(picture, new Color(0.1f, 0.1f, 0.14f));
        for (int row = 0; row < 8; row++)
        for (int col = 0; col < 12; col++)
        {
            var tint = new Color((col * 37 % 255) / 255f, (row * 61 % 255) / 255f, ((row + col) * 23 % 255) / 255f);
            TexturePainter.FillRoundedRect(picture, new Rect(40 + col * 100, 20 + row * 95, 88, 84), 12f, tint);
            TexturePainter.FillCircle(picture, new Vector2(84 + col * 100, 62 + row * 95), 20f, Color.White.WithAlpha(0.6f));
        }
        for (int i = 0; i < 20; i++)
            TexturePainter.StrokeLine(picture, new Vector2(0, i * 40), new Vector2(1280, 800 - i * 40), 3f, new Color(1, 1, 1, 0.3f));
        return picture;
    }

    [Benchmark]
    public byte[] CodecEncode() => _codec.EncodePng(_picture);

    [Benchmark]
    public Texture? CodecDecode() => _codec.TryDecodePng(_galleryFile, 4096L * 4096, out var picture, out _) ? picture : null;

    [Benchmark]
    public byte[] StbEncode()
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(_picture.pixels, _picture.width, _picture.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    [Benchmark]
    public Texture StbDecode()
    {
        var result = ImageResult.FromMemory(_galleryFile, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture(result.Width, result.Height, result.Data);
    }
}
