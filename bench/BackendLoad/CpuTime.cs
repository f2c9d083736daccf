using System.Globalization;

namespace Tessera.BackendLoad;

/// <summary>
/// Processor time from /proc, to show where a load run's time went: the servers, the database (its main process
/// and every connection's process under it), this load and the whole machine.
/// </summary>
internal static class CpuTime
{
    // Linux counts these times in clock ticks of 1/100 s (USER_HZ) on every platform .NET runs on.
    private const double TicksPerSecond = 100;

    /// <summary>User and system time of one process, in seconds; 0 once it is gone.</summary>
    public static double Of(int pid)
    {
        if (pid <= 0) return 0;
        try
        {
            var fields = Fields(File.ReadAllText($"/proc/{pid}/stat"));
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>A process and its children, in seconds.</summary>
    public static double WithChildren(int parent)
    {
        if (parent <= 0) return 0;
        var total = Of(parent);
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid)) continue;
            try
            {
                var fields = Fields(File.ReadAllText(Path.Combine(folder, "stat")));
                if (int.Parse(fields[1], CultureInfo.InvariantCulture) == parent) total += Of(pid);
            }
            catch (IOException)
            {
            }
        }
        return total;
    }

    /// <summary>Busy time of all the machine's processors together (everything but idle and waiting for disks).</summary>
    public static double Machine()
    {
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        long Field(int i) => long.Parse(cpu[i], CultureInfo.InvariantCulture);
        return (Field(1) + Field(2) + Field(3) + Field(6) + Field(7) + Field(8)) / TicksPerSecond;
    }

    /// <summary>The fields after the process's name, which may hold spaces and parentheses: [0] is the state.</summary>
    private static string[] Fields(string stat) =>
        stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
}
