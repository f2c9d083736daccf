/*
 * Loads two named captures from each of two folders and measures them pair by pair. Run passes
 * both files of a pair through Read, and its result becomes the process's exit code. The first
 * pair that cannot be compared ends the run.
 */
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.FrameProbe;

/// <summary>Compares the captures of two probe runs pixel by pixel: the largest channel difference and how many pixels differ.</summary>
internal static class CaptureComparison
{
    // Captures of the largest screen the probe opens, with room to spare.
    private const long MaxPixels = 8192L * 8192;

    /// <summary>
    /// Returns 0 when no colour channel differs, 2 when one does, 1 when a pair cannot be compared.
    /// </summary>
    public static int Run(string before, string after)
    {
        var codec = new ImageSharpCodec();
        int worst = 0;
        foreach (var name in new[] { "full-board.png", "glow.png" })
        {
            var a = Read(codec, before, name);
            var b = Read(codec, after, name);
            if (a is null || b is null) return 1;
            if (a.width != b.width || a.height != b.height)
            {
                Console.WriteLine($"{name}: cannot be compared (of different sizes)");
                return 1;
            }
            // The box starts inside out, so the first differing pixel sets all four edges.
            int max = 0, differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int i = 0; i < a.pixels.Length; i += 4)
            {
                int d = 0;
                // The fourth value is left out; differences of 2, 0 and 5 give 5.
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.pixels[i + c] - b.pixels[i + c]));
                if (d > 0)
                {
                    differing++;
                    // At width 1280, i = 5128 is pixel 1282: x 2, y 1.
                    int x = i / 4 % a.width, y = i / 4 / a.width;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
                max = Math.Max(max, d);
            }
            Console.WriteLine($"{name}: {differing} of {a.width * a.height} pixels differ, largest channel difference {max}{(differing > 0 ? $", within ({x0},{y0})-({x1},{y1})" : "")}");
            worst = Math.Max(worst, max);
        }
        return worst == 0 ? 0 : 2;
    }

    /// <summary>
    /// Null means decoding failed and the error was printed; a missing file throws instead.
    /// </summary>
    private static Texture? Read(ImageSharpCodec codec, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (codec.TryDecodePng(File.ReadAllBytes(path), MaxPixels, out var picture, out var error)) return picture;
        Console.WriteLine($"{path}: cannot be compared: {error}");
        return null;
    }
}
