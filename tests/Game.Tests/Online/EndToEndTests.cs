/*
 * Runs whole games against a real server on a loopback port and checks what comes back to the
 * player: the leaderboard and the account. AccountDriver types the names and fills the boards, and
 * the results are read from the game's own screens, preferences and log. One test keeps two hosts
 * open at once, so code that works on one of them makes its world current first. The other starts
 * the same install twice, then a different install with the same device id, to show what an
 * account is tied to.
 */
using Tessera.Engine.Storage;
using Tessera.Game.Online;
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Online;

/// <summary>The game and its server together: a real server on a loopback port and two games, each with its own data folder.</summary>
public class EndToEndTests
{
    /// <summary>
    /// The preferences hold only the server's address and no name, so the login layer asks for one
    /// and ChooseName has a field to type into.
    /// </summary>
    private static GameHost NewPlayerAt(Uri server, string device)
    {
        var settings = new MemoryPreferencesStorage(PreferencesText.Format(new[]
        {
            new KeyValuePair<string, object>(BackendAddress.PreferenceKey, server.ToString()),
        }));
        return GameHost.BootToGameOnBoard(3, 3, backend: GameHost.RealBackend, deviceId: device, preferences: settings, newPlayer: true);
    }

    private static List<LeaderboardUserEntryPrefab> OpenLeaderboard(GameHost host)
    {
        // Two games are open, and the menu must open in the one asked for.
        host.World.MakeCurrent();
        host.Get<MenuMgr>().ShowLeaderboardCanvas();
        // The rows are built from the server's answer, so frames have to pass before they are
        // read.
        host.Frames(3);
        return host.Get<LeaderboardEntryManager>().Rows.ToList();
    }

    [Fact]
    public void TwoPlayersAtOneServerEachFinishAGameAndEachSeesBothInTheRightOrder()
    {
        using var server = LoopbackBackendServer.Start();
        using var alba = NewPlayerAt(server.Address, "device-alba");
        using var bruno = NewPlayerAt(server.Address, "device-bruno");
        Assert.Contains(alba.Log.Lines, l => l.Text == $"The game backend is the game server at {server.Address}.");

        // The names come before the games, since the leaderboard rows are expected to show the
        // points under them.
        new AccountDriver(alba).ChooseName("Alba");
        new AccountDriver(bruno).ChooseName("Bruno");
        Assert.Equal(("Alba", "Bruno"), (alba.World.Prefs.GetString(PlayerAccountMgr.UserNameKey), bruno.World.Prefs.GetString(PlayerAccountMgr.UserNameKey)));
        AccountDriver.FinishGame(alba);
        AccountDriver.FinishGame(bruno);
        // Either player may win, so the expected order is worked out from the points reached: 18
        // to 25 puts Bruno first, while 20 to 20 leaves Alba first.
        int albaPoints = alba.Game!.Points, brunoPoints = bruno.Game!.Points;
        Assert.Equal(1, alba.Log.Count(KeptPoints.SentLine));
        Assert.Equal(1, bruno.Log.Count(KeptPoints.SentLine));

        // More points first; equal points in the order they were reached, and Alba finished first.
        var expected = albaPoints >= brunoPoints
            ? new[] { ("# 1", "Alba", $"{albaPoints} pts"), ("# 2", "Bruno", $"{brunoPoints} pts") }
            : new[] { ("# 1", "Bruno", $"{brunoPoints} pts"), ("# 2", "Alba", $"{albaPoints} pts") };
        // Both hosts must show the same two rows; only the row marked as the player's own differs.
        foreach (var (host, own) in new[] { (alba, "Alba"), (bruno, "Bruno") })
        {
            var rows = OpenLeaderboard(host);
            Assert.Equal(expected, rows.Select(r => (r.__UserRankText!.text, r.__UserNameText!.text, r.__UserScoreText!.text)));
            Assert.Equal(own, rows.Single(r => r.IsOwnRow).__UserNameText!.text);
            Assert.Contains(host.Log.Lines, l => l.Text == "2" + LeaderboardEntryManager.CountSuffix);
        }
    }

    [Fact]
    public void TheNextStartLogsInSilentlyWithTheSameAccountAndAnotherInstallGetsAnAccountOfItsOwn()
    {
        using var server = LoopbackBackendServer.Start();
        // Named here so that the second start can be given the same folder; the third host gets
        // none and so has a different one.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", Guid.NewGuid().ToString("N"));
        var stored = new MemoryPreferencesStorage(PreferencesText.Format(new[]
        {
            new KeyValuePair<string, object>(BackendAddress.PreferenceKey, server.Address.ToString()),
        }));
        try
        {
            string playerId;
            // Closed before the next start, as a player would quit the game, so that only what was
            // saved carries over.
            using (var first = GameHost.BootToGame(stored, backend: GameHost.RealBackend, newPlayer: true, dataFolder: folder, deviceId: "device-c"))
            {
                new AccountDriver(first).ChooseName("Cleo");
                playerId = first.Get<PlayerAccountMgr>().BackendPlayerID;
                Assert.NotEmpty(playerId);
            }
            // Saved preferences, data folder and device id are all those of the first start, which
            // makes this the same install.
            using var again = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text), backend: GameHost.RealBackend, dataFolder: folder, deviceId: "device-c");
            Assert.False(again.Get<PlayerAccountMgr>().IsLoginLayerShowing);
            Assert.Equal("Cleo", again.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
            Assert.Equal(playerId, again.Get<PlayerAccountMgr>().BackendPlayerID);
            Assert.DoesNotContain(again.Log.Lines, l => l.Text == PlayerAccountMgr.NewAccountLine);

            // Another install on the same machine (another user, or this one's data folder wiped) has a secret
            // of its own: it gets an account of its own, never this one, and is not locked out.
            using var other = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text), backend: GameHost.RealBackend, deviceId: "device-c");
            // The id is empty until a login has succeeded, so a length above zero means the
            // account is there.
            other.StepUntil(() => other.Get<PlayerAccountMgr>().BackendPlayerID.Length > 0);
            // Preferences and device id are the same as before and only the data folder differs,
            // so it is the folder that decides the account.
            Assert.NotEqual(playerId, other.Get<PlayerAccountMgr>().BackendPlayerID);
            Assert.DoesNotContain(other.Log.Lines, l => l.Text == PlayerAccountMgr.LoginErrorLine);
            // Its kept name is the first account's, so the service refuses it and the player is asked for another.
            other.StepUntil(() => other.Get<PlayerAccountMgr>().IsLoginLayerShowing);
        }
        finally
        {
            // The later hosts are declared inside the try block and are disposed before this
            // deletes the folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
