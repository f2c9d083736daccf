using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Bench;

/// <summary>
/// The gallery's two costs a player waits for: keeping one picture (a 1280 × 800 capture encoded and written
/// whole under a new name, its thumbnail made), and opening the gallery on 200 such pictures, the first time in a
/// run (every picture read, decoded and shrunk) and again in a later game scene (the thumbnails kept).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class GalleryBenchmark
{
    public const int Pictures = 200;

    private GameHost _host = null!;
    private ScreenShotGalleryMgr _gallery = null!;
    private GalleryThumbnails _thumbnails = null!;
    private Texture _capture = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.BootToGame();
        _gallery = _host.Get<ScreenShotGalleryMgr>();
        _thumbnails = _host.Get<GalleryThumbnails>();
        _folder = _gallery.PathToScreenShotImagesFolder;
        _capture = FrameLikeCapture();
        var png = _host.World.Services.Get<IImageCodec>().EncodePng(_capture);
        for (int i = 1; i <= Pictures; i++) File.WriteAllBytes(Path.Combine(_folder, $"Image{i}.png"), png);
        Console.WriteLine($"// {Pictures} gallery files of {png.Length:N0} B each");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(OpenGalleryFirstTime))]
    public void ForgetThumbnails() => _thumbnails.KeepOnly(Array.Empty<string>());

    [IterationCleanup(Target = nameof(KeepOnePicture))]
    public void RemoveKeptPicture()
    {
        if (_gallery.LastSavedPath is { } kept) File.Delete(kept);
        foreach (var thumbnail in _gallery.Thumbnails()) thumbnail.SelfDestruct();
        _host.Frame();
    }

    /// <summary>From the capture in memory to the file on the disk and the thumbnail in the grid.</summary>
    [Benchmark]
    public bool KeepOnePicture() => _gallery.SaveImageTextureToDisk(_capture);

    /// <summary>The gallery screen opened with nothing decoded yet, until the last of the 200 thumbnails shows.</summary>
    [Benchmark]
    public int OpenGalleryFirstTime() => OpenAndWait();

    /// <summary>The gallery opened again (as in the next game's scene): the thumbnails are kept, nothing is decoded.</summary>
    [Benchmark]
    public int OpenGalleryAgain() => OpenAndWait();

    private int OpenAndWait()
    {
        _host.World.MakeCurrent();
        _gallery.LoadImagesFromDisk();
        while (_thumbnails.Pending > 0)
        {
            Thread.Yield();
            _host.Frame();
        }
        _host.Frame();
        int shown = _gallery.Thumbnails().Count(t => t.IsLoaded);
        if (shown != Pictures) throw new InvalidOperationException($"{shown} of {Pictures} thumbnails showed.");
        return shown;
    }

    /// <summary>A flat backdrop and a board of rounded tiles in several colours: like a finished game on screen.</summary>
    private static Texture FrameLikeCapture()
    {
        var picture = new Texture(1280, 800, "capture");
        TexturePainter.Clear(picture, new Color(0.1f, 0.1f, 0.14f));
        for (int row = 0; row < 7; row++)
        for (int col = 0; col < 9; col++)
        {
            var tint = new Color((col * 37 % 255) / 255f, (row * 61 % 255) / 255f, ((row + col) * 23 % 255) / 255f);
            TexturePainter.FillRoundedRect(picture, new Rect(200 + col * 90, 100 + row * 90, 86, 86), 8f, tint);
            TexturePainter.FillCircle(picture, new Vector2(243 + col * 90, 143 + row * 90), 24f, Color.White.WithAlpha(0.7f));
        }
        return picture;
    }
}
