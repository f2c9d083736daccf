using System.Diagnostics;

namespace Tessera.FrameProbe;

/// <summary>
/// Times the real window at 1280 × 800 on the largest board (11 × 11) full: the pointer moving, the
/// game-over glow, and the game left alone; writes captures of the full board and of the glow. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/FrameProbe [-- --out DIR]</c>.
/// It runs once as it is, then again in a child process with Mesa held to two threads (LP_NUM_THREADS=2).
/// <c>-- --compare BEFORE AFTER</c> compares the captures of two runs pixel by pixel.
/// </summary>
internal static class Program
{
    private const string ChildFlag = "--child";

    public static int Main(string[] args)
    {
        if (Value(args, "--compare") is { } before && args.Length >= 3)
            return CaptureComparison.Run(before, args[Array.IndexOf(args, "--compare") + 2]);
        bool child = args.Contains(ChildFlag);
        string outDir = Path.GetFullPath(Value(args, "--out") ?? "frame-probe");
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all";
        Console.WriteLine($"Frame probe: {Environment.ProcessorCount} cores, LP_NUM_THREADS={threads}");
        new ProbeRun(child ? null : outDir).Run();
        if (child || args.Contains("--once")) return 0;

        var self = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Tessera.FrameProbe", StringComparison.Ordinal))
            self.ArgumentList.Add(typeof(Program).Assembly.Location);
        self.ArgumentList.Add(ChildFlag);
        self.Environment["LP_NUM_THREADS"] = "2";
        Console.WriteLine();
        using var process = Process.Start(self)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
