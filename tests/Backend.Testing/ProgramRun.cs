/*
 * Starts a child program, gathers its standard output and error into one text, and returns that
 * text with the exit code. When the limit passes it kills the program and its children and reports
 * this as exit code -1 with a closing note, not as an exception.
 */
using System.Diagnostics;
using System.Text;

namespace Tessera.Backend.Testing;

/// <summary>Runs a program to its end with a time limit, and gives back what it printed.</summary>
internal static class ProgramRun
{
    public static async Task<(int ExitCode, string Output)> RunAsync(string workingDirectory, TimeSpan limit,
        IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(command[0])
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in command.Skip(1)) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start.");
        // A program that reads its input meets the end at once instead of waiting until the limit.
        process.StandardInput.Close();
        var output = new StringBuilder();
        // The two streams' handlers can run at the same time, and StringBuilder is not
        // thread-safe, hence the lock. Null data only marks a stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            lock (output) return (-1, $"{output}(stopped after {limit.TotalSeconds:0} s)");
        }
        lock (output) return (process.ExitCode, output.ToString());
    }
}
