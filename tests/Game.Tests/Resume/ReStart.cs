using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Resume;

/// <summary>
/// Games started again on the same machine: each host boots on a data folder and preferences of the test's, so
/// a later host finds what an earlier one left. The folders go with the fixture.
/// </summary>
public sealed class ReStart : IDisposable
{
    private readonly List<string> _folders = new();

    /// <summary>The preferences the hosts share, as saved last.</summary>
    public MemoryPreferencesStorage Preferences { get; private set; } = new();

    public string Folder { get; }

    public ReStart() => Folder = NewFolder();

    public string UnfinishedGameFile => Path.Combine(Folder, UnfinishedGame.FileName);

    public string StatisticsFile => Path.Combine(Folder, Tessera.Game.Flow.Statistics.GameStatistics.FileName);

    /// <summary>A fresh install whose chosen level is <paramref name="level"/>.</summary>
    public static ReStart AtLevel(int level)
    {
        var fixture = new ReStart();
        using (var setup = GameHost.Boot(fixture.Preferences, dataFolder: fixture.NewFolder()))
        {
            setup.Frame();
            var config = setup.Get<GameModeConfig>();
            config.ChangeGameConfig(config.DifferentGameModes[level]);
        }
        return fixture;
    }

    /// <summary>The game started (again) on the fixture's folder, with the preferences as the last run left them.</summary>
    public GameHost Start(ulong seed = 2024, string? folder = null)
    {
        Preferences = new MemoryPreferencesStorage(Preferences.Text);
        return GameHost.BootToGame(Preferences, seed: seed, dataFolder: folder ?? Folder);
    }

    /// <summary>A copy of the fixture's folder as it is now, to start another game on.</summary>
    public string CopyOfFolder()
    {
        var copy = NewFolder();
        foreach (var file in Directory.GetFiles(Folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    public string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
