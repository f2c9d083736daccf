/*
 * Drives the leaderboard through a running game host: the tests script the backend's entries or
 * failure, press the leaderboard button on the main menu, then compare rows, status text and log
 * lines. Open is the shared way in, and the manager it returns is read again after later openings,
 * so a test can watch one list change between fetches. Answers can be held at the backend and
 * released by index, which lets a test choose the order they arrive in. The backend has to be
 * scripted before Open, because the request goes out during it.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Online;

/// <summary>The leaderboard screen: opened from the main menu, fetched each time, the rows as the service ranks them.</summary>
public class LeaderboardTests
{
    /// <summary>
    /// Positions count from zero while the screen counts from one, so Entry(0, ...) is shown as "#
    /// 1". Without an id the entry gets "player-" and its position.
    /// </summary>
    private static BackendLeaderboardEntry Entry(int position, string name, int points, string? id = null) =>
        new(position, id ?? "player-" + position, name, points);

    private static LeaderboardEntryManager Open(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        menus.ShowMainMenu();
        host.Frame();
        host.Tap(host.World.FindAll<Button>().Single(b => b.name == "LeaderboardButton"));
        host.Frames(2);
        Assert.True(menus.LeaderboardCanvas!.activeInHierarchy);
        return host.Get<LeaderboardEntryManager>();
    }

    private static string[] Texts(LeaderboardUserEntryPrefab row) =>
        new[] { row.__UserRankText!.text, row.__UserNameText!.text, row.__UserScoreText!.text };

    [Fact]
    public void TheLeaderWithFifteenHundredPointsShowsRankOneTheNameAndThePointsAndTheOwnRowIsMarked()
    {
        using var host = GameHost.BootToGame();
        var backend = host.ScriptedBackend;
        // The second entry carries "scripted-player", the id that the scripted backend's login
        // gives, so its row is the one marked as own. Its name is empty and its points tie with
        // the third entry's, yet the order given here is kept.
        backend.Leaderboard.AddRange(new[] { Entry(0, "Ada", 1500), Entry(1, "", 1200, id: "scripted-player"), Entry(2, "Bo", 1200) });
        var board = Open(host);

        Assert.Equal(new[] { "# 1", "Ada", "1500 pts" }, Texts(board.Rows[0]));
        Assert.Equal(new[] { "# 2", "", "1200 pts" }, Texts(board.Rows[1]));
        Assert.Equal(new[] { false, true, false }, board.Rows.Select(r => r.IsOwnRow));
        var lines = host.Log.Lines.Select(l => l.Text).ToList();
        int success = lines.IndexOf(LeaderboardEntryManager.SuccessLine);
        // The count is expected on the line straight after the success line, so a new log line
        // between the two breaks this test.
        Assert.Equal("3" + LeaderboardEntryManager.CountSuffix, lines[success + 1]);
        Assert.Equal(("leaderboard", "Game Points 12"), backend.Requests.Last());
    }

    [Fact]
    public void AnEmptyAnswerClearsTheListAndSaysSo()
    {
        using var host = GameHost.BootToGame();
        host.ScriptedBackend.Leaderboard.Add(Entry(0, "Ada", 10));
        var board = Open(host);
        Assert.Single(board.Rows);
        host.ScriptedBackend.Leaderboard.Clear();
        host.Get<MenuMgr>().ExitMenu();
        Open(host);
        Assert.Empty(board.Rows);
        Assert.Contains(host.Log.Lines, l => l.Text == "0" + LeaderboardEntryManager.CountSuffix);
        Assert.True(board.StatusText!.gameObject.activeInHierarchy);
        Assert.Equal(LeaderboardEntryManager.EmptyText, board.StatusText.text);
    }

    [Fact]
    public void TwelveEntriesGiveTwelveRowsAndASecondFetchReplacesThemAndTheWheelScrollsTheList()
    {
        using var host = GameHost.BootToGame();
        var backend = host.ScriptedBackend;
        backend.Leaderboard.AddRange(Enumerable.Range(0, 12).Select(i => Entry(i, "Player " + i, 60 - i)));
        var board = Open(host);
        Assert.Equal(12, board.Rows.Count);
        host.Get<MenuMgr>().ExitMenu();
        // One entry is changed between the fetches: twelve rows again rules out appending, which
        // would give 24, and the new name rules out a list left as it was.
        backend.Leaderboard[0] = Entry(0, "Newcomer", 70);
        Open(host);
        Assert.Equal(12, board.Rows.Count);
        Assert.Equal("Newcomer", board.Rows[0].__UserNameText!.text);

        // Twelve rows are more than the card shows: the wheel over the list moves it.
        var scroll = board.ListScroll!;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var at = scroll.GetComponent<RectTransform>()!.screenRect.center;
        // The pointer moves to the middle of the list before the wheel turns there. The position
        // starts at 1, and a scroll of -3 has to bring it under 0.9.
        host.World.Input.Enqueue(InputEvent.Move(at));
        host.World.Input.Enqueue(InputEvent.Scroll(at, -3f));
        host.Frames(2);
        Assert.True(scroll.verticalNormalizedPosition < 0.9f, $"the list is at {scroll.verticalNormalizedPosition}");
    }

    [Fact]
    public void AnOlderAnswerThatComesLastNeverReplacesTheNewerOne()
    {
        using var host = GameHost.BootToGame();
        var backend = host.ScriptedBackend;
        backend.HoldAnswers = true;
        backend.Leaderboard.Add(Entry(0, "Older", 5));
        var board = Open(host);
        backend.Leaderboard[0] = Entry(0, "Newer", 9);
        host.Get<MenuMgr>().ExitMenu();
        Open(host);
        Assert.Equal(2, backend.Held.Count);
        Assert.Equal(LeaderboardEntryManager.LoadingText, board.StatusText!.text);

        // The newer request is answered first. Index 0 still names the older one afterwards,
        // whether or not a released answer leaves the list.
        backend.Release(1);
        host.Frame();
        backend.Release(0);
        host.Frame();
        Assert.Equal("Newer", Assert.Single(board.Rows).__UserNameText!.text);
        // Both answers log success but one count line appears, so the older answer is dropped
        // between those two steps.
        Assert.Equal(2, host.Log.Count(LeaderboardEntryManager.SuccessLine));
        Assert.Equal(1, host.Log.Count("1" + LeaderboardEntryManager.CountSuffix));
    }

    [Fact]
    public void AFailureKeepsTheRowsShownAndOnAnEmptyListSaysTheLeaderboardCannotBeReached()
    {
        using var host = GameHost.BootToGame();
        var backend = host.ScriptedBackend;
        backend.LeaderboardFailure = new BackendError(BackendErrorKind.Unreachable, "The leaderboard request to the game server at https://scores.example/ got no answer within 10 s.");
        var board = Open(host);
        Assert.Empty(board.Rows);
        Assert.Equal(LeaderboardEntryManager.UnavailableText, board.StatusText!.text);
        var lines = host.Log.Lines.ToList();
        int failed = lines.FindIndex(l => l.Text == LeaderboardEntryManager.FailureLine);
        Assert.Equal(backend.LeaderboardFailure.Report, lines[failed + 1].Text);

        backend.LeaderboardFailure = null;
        backend.Leaderboard.Add(Entry(0, "Ada", 3));
        host.Get<MenuMgr>().ExitMenu();
        Open(host);
        // With a row already on screen a failure leaves it there and keeps the status text hidden;
        // the unavailable text was expected above because the list was empty.
        backend.LeaderboardFailure = new BackendError(BackendErrorKind.ServiceFault, "The game server failed.");
        host.Get<MenuMgr>().ExitMenu();
        Open(host);
        Assert.Equal("Ada", Assert.Single(board.Rows).__UserNameText!.text);
        Assert.False(board.StatusText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void BeforeALoginHasSucceededTheRequestIsRefusedAtOnceAndOnlyLogged()
    {
        using var host = GameHost.Boot();
        // Holding the answers before the game starts keeps the login pending, so the leaderboard
        // opens without one having succeeded. No leaderboard request among the held ones shows
        // that the refusal comes before the backend is asked.
        host.ScriptedBackend.HoldAnswers = true;
        host.StepUntil(() => host.Game is not null);
        host.Frames(3);
        var board = Open(host);
        Assert.DoesNotContain(host.ScriptedBackend.Held, h => h.Kind == "leaderboard");
        Assert.Contains(host.Log.Lines, l => l.Text == LeaderboardEntryManager.FailureLine);
        Assert.Contains(host.Log.Lines, l => l.Text == "The leaderboard request was not sent: no login to the game backend has succeeded in this run.");
        Assert.Empty(board.Rows);
    }
}
