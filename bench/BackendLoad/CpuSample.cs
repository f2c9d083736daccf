using System.Diagnostics;

namespace Tessera.BackendLoad;

/// <summary>Processor time so far of the servers, the database, this load and the machine, at one moment.</summary>
internal sealed record CpuSample(long At, double[] Servers, double Database, double Load, double Machine)
{
    public static CpuSample Take(LoadServers servers) => new(
        Stopwatch.GetTimestamp(),
        servers.ServerProcessIds.Select(CpuTime.Of).ToArray(),
        CpuTime.WithChildren(servers.DatabaseProcessId),
        CpuTime.Of(Environment.ProcessId),
        CpuTime.Machine());

    /// <summary>Processors kept busy on average between an earlier sample and this one.</summary>
    public string Since(CpuSample earlier)
    {
        var seconds = (At - earlier.At) / (double)Stopwatch.Frequency;
        string Busy(double now, double then) => ((now - then) / seconds).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var each = Servers.Select((now, i) => Busy(now, earlier.Servers[i])).ToArray();
        var servers = Busy(Servers.Sum(), earlier.Servers.Sum());
        return $"processors busy, on average over the measured {seconds:0.0} s: servers {servers}" +
               (each.Length > 1 ? $" ({string.Join(" + ", each)})" : "") +
               (Database > 0 ? $", PostgreSQL {Busy(Database, earlier.Database)}" : "") +
               $", this load {Busy(Load, earlier.Load)}, whole machine {Busy(Machine, earlier.Machine)} of {Environment.ProcessorCount}";
    }
}
