/*
 * Starts the real program with a named pipe where preferences.json belongs, and checks that it
 * reports the pipe, goes on starting and leaves the pipe in place. Output handlers on other
 * threads fill a shared list while the test waits for one telltale line. The game is killed before
 * the last checks read that list.
 */
using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>The real program with something other than a file where its preferences belong.</summary>
[Collection(WindowCollection.Name)]
public sealed class PreferencesPathTests : IDisposable
{
    private readonly string _dataHome = Path.Combine(Path.GetTempPath(), $"tessera-program-{Guid.NewGuid():N}");

    /// <summary>
    /// A skipped test has created no folder; the DirectoryNotFoundException this raises is an
    /// IOException, so it is swallowed too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dataHome, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task APipeInPlaceOfThePreferencesIsNamedAndTheGameStartsWithoutIt()
    {
        Display.Require();
        var folder = Path.Combine(_dataHome, "tessera");
        Directory.CreateDirectory(folder);
        var preferences = Path.Combine(folder, "preferences.json");
        Assert.Equal("", Run("mkfifo", preferences));

        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        info.Environment["XDG_DATA_HOME"] = _dataHome;
        using var game = Process.Start(info)!;
        var lines = new List<string>();
        var booted = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            // The first level is stored at start: its refused save shows the game got past reading its preferences.
            if (e.Data.Contains("could not be saved", StringComparison.Ordinal)) booted.TrySetResult();
        };
        // The text is dropped but must still be read: a redirected pipe that nobody drains fills
        // up and blocks the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Reading a pipe without a writer used to wait for ever: the bound turns that hang into a failure.
            bool started = await Task.WhenAny(booted.Task, Task.Delay(TimeSpan.FromSeconds(60))) == booted.Task;
            Assert.True(started, "The game did not get past reading its preferences:\n" + string.Join("\n", Snapshot(lines)));
        }
        finally
        {
            // Runs after a failed check too, so no game outlives the test; the wait also lets the
            // last redirected lines arrive.
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }

        Assert.Contains(Snapshot(lines), l => l.Contains("ERROR", StringComparison.Ordinal)
            && l.Contains($"'{preferences}' is a named pipe (FIFO), not a regular file", StringComparison.Ordinal));
        // Still a pipe: the refused save did not put a regular file in its place.
        Assert.Equal("fifo", Run("stat", "-c", "%F", preferences).Trim());
    }

    /// <summary>
    /// Copies under the lock the output handler takes, since a line added during enumeration would
    /// throw.
    /// </summary>
    private static string[] Snapshot(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read before the wait: a program blocked on a full output pipe would never exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
