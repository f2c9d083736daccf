/*
 * Decodes two named captures from each folder and compares them pixel by pixel, printing one line
 * per picture. The return value is the verdict: 0 when no colour differs, 2 when one does, 1 when
 * a pair cannot be compared.
 */
using Tessera.Engine.Drawing;

namespace Tessera.FrameProbe;

/// <summary>Compares the captures of two probe runs pixel by pixel: the largest channel difference and how many pixels differ.</summary>
internal static class CaptureComparison
{
    public static int Run(string before, string after)
    {
        int worst = 0;
        foreach (var name in new[] { "full-board.png", "glow.png" })
        {
            var a = PngCodec.Decode(File.ReadAllBytes(Path.Combine(before, name)));
            var b = PngCodec.Decode(File.ReadAllBytes(Path.Combine(after, name)));
            // Stops at once: later pictures are not compared, and 1 wins over a difference already
            // found.
            if (a is null || b is null || a.width != b.width || a.height != b.height)
            {
                Console.WriteLine($"{name}: cannot be compared (unreadable or of different sizes)");
                return 1;
            }
            int max = 0, differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int i = 0; i < a.pixels.Length; i += 4)
            {
                int d = 0;
                // Only the first three of a pixel's four values count, so a difference in alpha
                // alone goes unseen.
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.pixels[i + c] - b.pixels[i + c]));
                if (d > 0)
                {
                    differing++;
                    // At width 1280, i = 5128 is pixel 1282, so x = 2 and y = 1.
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
}
