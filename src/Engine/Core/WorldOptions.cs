using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Core;

/// <summary>How a world is set up: its random seed, where preferences live, where log lines go.</summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;
    public IPreferencesStorage? PreferencesStorage { get; init; }
    public List<ILogSink> LogSinks { get; init; } = new();
}
