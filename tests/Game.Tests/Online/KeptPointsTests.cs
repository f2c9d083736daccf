/*
 * Follows a finished game's points while the backend is failing: they are stored in the
 * preferences, sent after a later login or by SendKept, and removed once the service has taken
 * them or refused them as wrong. A scripted backend stands in for the service; the tests set its
 * failures and count the requests it recorded. Time passes only through the frames a test runs, so
 * retry delays are checked by running just short of them and then past them. Where a restart
 * matters, a second host is booted from the first one's saved text.
 */
using Tessera.Engine.Storage;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Online;

/// <summary>A login that fails is tried again while the game runs; the points of games it could not send wait and go once.</summary>
public class KeptPointsTests
{
    private static readonly BackendError Away = new(BackendErrorKind.Unreachable, "The login to the game server at https://scores.example/ failed: Connection refused.");

    /// <summary>
    /// Counts attempts, failed ones included, because the backend records each request whatever it
    /// answers.
    /// </summary>
    private static int Logins(ScriptedGameBackend backend) => backend.Requests.Count(r => r.Kind == "login");

    [Fact]
    public void AFailedSilentLoginIsTriedAgainAfterAGrowingDelayAndTheGameIsPlayedMeanwhileItsPointsKeptAndSentOnce()
    {
        using var host = GameHost.Boot();
        var backend = host.ScriptedBackend;
        // Set before the game is up, which is why this test uses Boot and not BootToGame: the very
        // first silent login has to fail.
        backend.LoginFailure = Away;
        host.StepUntil(() => host.Game is not null);
        host.Frames(5);
        Assert.Equal(1, Logins(backend));
        Assert.Contains(host.Log.Lines, l => l.Text == "The login is tried again in 2 s.");
        Assert.True(backend.IsOffline);
        var mark = host.World.FindAll<OfflineMark>().Single().Mark!;
        Assert.True(mark.activeInHierarchy, "the offline mark shows");

        host.RunFor(2.1f);
        Assert.Equal(2, Logins(backend));
        Assert.Contains(host.Log.Lines, l => l.Text == "The login is tried again in 4 s.");
        // The second try came about 2 s in and the third is due 4 s later, near 6 s. This brings
        // the clock to 2.1 + 3.7 = 5.8 s, just short of it; the next 0.4 s goes past.
        host.RunFor(3.7f);
        Assert.Equal(2, Logins(backend));
        host.RunFor(0.4f);
        Assert.Equal(3, Logins(backend));

        // The game is played while the service is away: the points are refused at once and kept.
        AccountDriver.FinishGame(host);
        var kept = Assert.Single(KeptPoints.Stored(host.World));
        Assert.Equal(host.Game!.Points, kept.Points);
        Assert.Contains(host.Log.Lines, l => l.Level == Tessera.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("no login to the game backend has succeeded"));
        Assert.Empty(backend.StatisticUpdates);

        backend.LoginFailure = null;
        // After the third failure the delay is 8 s. The fourth login succeeds, and that alone
        // sends the kept points.
        host.RunFor(8.2f);
        Assert.Equal(4, Logins(backend));
        var sent = Assert.Single(backend.StatisticUpdates);
        Assert.Equal(new[] { new StatisticUpdate("Game Points", kept.Points) }, sent.Statistics);
        // The update goes out under the id the points were stored with, not a new one.
        Assert.Equal(kept.Id, sent.UpdateId);
        Assert.Empty(KeptPoints.Stored(host.World));
        Assert.Equal(1, host.Log.Count(KeptPoints.SentLine));
        Assert.False(mark.activeInHierarchy, "the mark goes once the service answers");

        // Later logins find nothing more to send.
        host.Get<PlayerAccountMgr>().GuestLogin();
        host.Frames(3);
        Assert.Single(backend.StatisticUpdates);
        // The attempt refused at the game over and the one that got through; the extra login added
        // none.
        Assert.Equal(2, backend.Requests.Count(r => r.Kind == "statistics"));
    }

    /// <summary>
    /// Attempts count from 1 and each doubles the delay: the sixth waits 64 s, and the seventh
    /// would wait 128 s but is held at 120.
    /// </summary>
    [Fact]
    public void TheRetryDelayDoublesUpToTwoMinutes() =>
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 120f, 120f }, Enumerable.Range(1, 8).Select(PlayerAccountMgr.RetryDelay));

    [Fact]
    public void PointsKeptWhenTheGameClosedGoAtTheNextStartAndOnlyThen()
    {
        var stored = new MemoryPreferencesStorage();
        int points;
        using (var offline = GameHost.BootToGame(stored))
        {
            // The login is answered only after the game is closed: as good as lost.
            offline.ScriptedBackend.HoldAnswers = true;
            // This login never gets its answer, so the game over finds none completed and has to
            // keep the points.
            offline.Get<PlayerAccountMgr>().GuestLogin();
            AccountDriver.FinishGame(offline);
            points = offline.Game!.Points;
            Assert.Single(KeptPoints.Stored(offline.World));
        }

        // Built from the saved text, so the points can only have come through the preferences.
        using var next = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
        next.Frames(3);
        var sent = Assert.Single(next.ScriptedBackend.StatisticUpdates);
        Assert.Equal(points, sent.Statistics.Single().Value);
        Assert.Empty(KeptPoints.Stored(next.World));
    }

    [Fact]
    public void AStatisticRefusedAsWrongIsLetGoAndOneTheServiceCouldNotTakeIsKept()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var backend = host.ScriptedBackend;
        // Only the statistics fail here; the login has succeeded. A fault of the service says
        // nothing against the points, so they stay for another try.
        backend.StatisticsFailure = new BackendError(BackendErrorKind.ServiceFault, "The statistics update was refused by the game server (503 ServiceUnavailable).");
        AccountDriver.FinishGame(host);
        Assert.Single(KeptPoints.Stored(host.World));
        Assert.True(host.World.FindAll<OfflineMark>().Single().Mark!.activeInHierarchy);

        // Invalid means the points themselves are refused. Sending them again could not help, so
        // they are dropped.
        backend.StatisticsFailure = new BackendError(BackendErrorKind.Invalid, "\"Game Points\" must be from 0 to 99, what one game can score.");
        // Called directly, so the test need not wait for a login or a retry to send them.
        KeptPoints.Of(host.World).SendKept(host.World);
        host.Frames(2);
        Assert.Empty(KeptPoints.Stored(host.World));
        Assert.Contains(host.Log.Lines, l => l.Text == "The refused points are not kept.");
    }

    /// <summary>
    /// In turn: no JSON at all, an object where a list is expected, an id with a blank in it, and
    /// points given as text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"id\":\"a\",\"points\":1}")]
    [InlineData("[{\"id\":\"has space\",\"points\":1}]")]
    [InlineData("[{\"id\":\"abc\",\"points\":\"many\"}]")]
    public void ADamagedListOfKeptPointsIsSetAsideAndTheGameOverGoesOn(string damaged)
    {
        var stored = new MemoryPreferencesStorage(PreferencesText.Format(new[] { new KeyValuePair<string, object>(KeptPoints.PreferenceKey, damaged) }));
        using var host = GameHost.BootToGameOnBoard(3, 3, preferences: stored);
        AccountDriver.FinishGame(host);
        // The damaged text is moved unchanged to a key of its own, which frees the list for this
        // game's points; they are then sent once and removed.
        Assert.Equal(damaged, host.World.Prefs.GetString(KeptPoints.PreferenceKey + ".refused"));
        Assert.Single(host.ScriptedBackend.StatisticUpdates);
        Assert.Empty(KeptPoints.Stored(host.World));
    }
}
