using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An Xvfb of the test's own, on a display number nobody else uses, started as a player's machine would have
/// it: without -noreset, so it resets itself whenever its last client leaves.
/// </summary>
internal sealed partial class FreshXServer : IDisposable
{
    private readonly Process _process;

    private FreshXServer(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    public string Display => $":{Number}";

    public static bool Available => File.Exists("/usr/bin/Xvfb");

    public const string Missing = "Xvfb is not installed (apt-get install xvfb).";

    /// <summary>
    /// Starts Xvfb with <paramref name="extraArguments"/> (for example "-extension GLX") on a free display number.
    /// With <paramref name="slowOnCore"/> it runs at the lowest priority on that one core, as on a busy machine:
    /// whatever else runs there goes first, so its reset after the last client leaves takes a while.
    /// </summary>
    /// <param name="number">The display number to serve; a free one is picked when null.</param>
    public static FreshXServer Start(string extraArguments = "", int? slowOnCore = null, int? number = null)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int display = number ?? FreeNumber();
            var command = $"Xvfb :{display} -screen 0 1920x1080x24 -nolisten tcp {extraArguments}";
            if (slowOnCore is { } core) command = $"taskset -c {core} nice -n 19 {command}";
            var info = new ProcessStartInfo("sh", $"-c \"exec {command}\"")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{display}";
            for (int wait = 0; wait < 100 && !process.HasExited && !File.Exists(socket); wait++) Thread.Sleep(50);
            if (!process.HasExited && File.Exists(socket)) return new FreshXServer(process, display);
            Stop(process, display);
        }
        throw new InvalidOperationException("No free display number for a fresh Xvfb.");
    }

    /// <summary>A display number no server uses now.</summary>
    public static int FreeNumber()
    {
        while (true)
        {
            int number = Random.Shared.Next(1000, 30000);
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}")) return number;
        }
    }

    /// <summary>Runs xdotool against this server and returns what it printed; throws when it fails.</summary>
    public string Xdotool(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = Display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        return output.Result.Trim();
    }

    public void Dispose() => Stop(_process, Number);

    /// <summary>
    /// Ends the server with SIGTERM, so that it removes its lock file and socket itself (a SIGKILL leaves both in
    /// /tmp for good); killed outright only if it does not go, and whatever it left is removed then.
    /// </summary>
    private static void Stop(Process process, int number)
    {
        if (!process.HasExited && (Kill(process.Id, SigTerm) != 0 || !process.WaitForExit(TimeSpan.FromSeconds(10))))
        {
            process.Kill();
            process.WaitForExit();
        }
        process.WaitForExit();
        process.Dispose();
        foreach (var file in new[] { $"/tmp/.X{number}-lock", $"/tmp/.X11-unix/X{number}" })
        {
            if (!File.Exists(file) || IsServed(number)) continue;
            try { File.Delete(file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether another server has taken the number since (its lock names a live process).</summary>
    private static bool IsServed(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) && pid > 0 && Kill(pid, 0) == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
