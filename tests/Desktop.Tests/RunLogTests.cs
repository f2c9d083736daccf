using System.Text.RegularExpressions;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>The first line of every run's log: what ran, when, on what system, drawn by what.</summary>
public sealed partial class RunLogTests
{
    [Fact]
    public void WhatIsSaidBeforeTheStartLineFollowsItAndLaterLinesGoStraightThrough()
    {
        var sink = new MemoryLogSink();
        var log = new RunLog([sink]);
        log.Write(new LogLine(LogLevel.Error, "preferences damaged", 0));
        log.Write(new LogLine(LogLevel.Info, "no sound", 0.25));
        Assert.Empty(sink.Lines);

        log.Begin("start");
        log.Write(new LogLine(LogLevel.Info, "playing", 1));
        // A second start (a lost display while opening) changes nothing.
        log.Begin("again");

        Assert.Equal(["start", "preferences damaged", "no sound", "playing"], sink.Lines.Select(l => l.Text));
        Assert.Equal(0, sink.Lines[0].GameTime);
    }

    [Fact]
    public void TheStartLineNamesTheVersionTheDateTheSystemAndTheRenderer()
    {
        var at = new DateTimeOffset(2027, 3, 4, 5, 6, 7, TimeSpan.FromHours(1));
        var line = StartLine.Describe("llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5", at);

        var version = typeof(StartLine).Assembly.GetName().Version!;
        Assert.StartsWith($"Tessera {version.Major}.{version.Minor}.{version.Build} ", line);
        Assert.Contains("started 2027-03-04 05:06:07 +01:00;", line);
        Assert.EndsWith("; renderer: llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5", line);
        if (OperatingSystem.IsLinux())
        {
            // Read here on its own, not through the code under test.
            var pretty = File.ReadAllLines("/etc/os-release").First(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))[12..].Trim('"');
            Assert.Contains($"; system: {pretty}, Linux {File.ReadAllText("/proc/sys/kernel/osrelease").Trim()} ", line);
        }
        Assert.Contains("renderer: none, no window opened", StartLine.Describe(null, at));
    }

    /// <summary>Two runs into one log file, the first with damaged preferences, which are reported before the window opens.</summary>
    [SkippableFact]
    public void EachRunOfTheRealGameStartsItsLogWithTheStartLineNamingTheRenderer()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("runlog");
        Directory.CreateDirectory(Path.GetDirectoryName(dataHome.Preferences)!);
        File.WriteAllText(dataHome.Preferences, "{ not json");
        var outputs = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var game = GameProcess.Start(dataHome.Root, server.Display);
            Assert.True(game.WaitForLine(GameLoop.FirstGameFrameLine), game.Errors);
            game.Signal(GameProcess.SigTerm);
            Assert.Equal(0, game.WaitForExit());
            outputs.Add(game.Output);
        }

        var file = File.ReadAllLines(Path.Combine(dataHome.Root, "tessera", DesktopSettings.LogFile));
        var starts = file.Select((text, i) => (text, i)).Where(l => l.text.Contains(" INFO    Tessera ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, starts.Count);
        Assert.Equal(0, starts[0].i);
        Assert.Contains("Stopped by a signal", file[starts[1].i - 1]);
        foreach (var (text, _) in starts)
        {
            var renderer = StartPattern().Match(text);
            Assert.True(renderer.Success, text);
            // Under Xvfb the drawing is Mesa's: llvmpipe, or softpipe where LLVM is missing.
            Assert.Matches("llvmpipe|softpipe", renderer.Groups["renderer"].Value);
            Assert.Contains("OpenGL ", renderer.Groups["renderer"].Value);
        }
        // Said before the window opened, written after the start line.
        Assert.Contains("Preferences were damaged", file[1]);
        // The console starts the same way, ahead of what the native libraries print there.
        Assert.All(outputs, output => Assert.Matches(StartPattern(), output.Split('\n')[0]));
    }

    [GeneratedRegex(@"^\[ +\d+\.\d{3}\] INFO    Tessera \d+\.\d+\.\d+.* started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d; system: .+; renderer: (?<renderer>.+)$")]
    private static partial Regex StartPattern();
}
