/*
 * Drives the account screens, the error panel, the settings field and the leaderboard in a real
 * window. Start opens that window over the test's own folder, puts the system actions and a
 * backend into the world's services, stores a small level, boots the game and waits for the first
 * tile. The tests then enter the world, send pointer and key input through OutsideClicks, and call
 * Answered wherever the next step depends on the backend. Preferences, machine id and database
 * live in the folder, so a later Start in the same test meets the player an earlier step left
 * there.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Flow;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The account in the real window, played from outside with xdotool: the nickname typed at the first start, a
/// game finished, the leaderboard showing the player, and the next start logging in without a word; and the name
/// screen, the error panel and the leaderboard as a player sees them, wide and tall.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccountWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid keeps one case's player,
    /// scores and preferences out of the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "account-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method's own using variables have closed the window and its backend, so
    /// their files are no longer in use here.
    /// </summary>
    public void Dispose()
    {
        // A test that stops at the first checks in Start has made no folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The game in the window as the program starts it: the system's actions on a data folder of the test's, the
    /// backend the game makes for itself (or the one given), the preferences in that folder, and a small board.
    /// </summary>
    private TestWindow Start(Func<World, ISystemActions, IGameBackend>? backend = null, int rows = 2, int columns = 2)
    {
        // These checks come before a window or file is made, so a machine without a display or
        // xdotool stops here and leaves nothing behind.
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        var test = TestWindow.Open(storage: new FilePreferencesStorage(Path.Combine(_folder, "preferences.json")));
        // Zero lifts raylib's frame cap, so the loops that count frames run as fast as the machine
        // allows.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var world = test.World;
        var machineId = Path.Combine(_folder, "machine-id");
        Directory.CreateDirectory(_folder);
        // Written when missing and otherwise kept: the device identifier comes from this file, and
        // a second Start, or a test that wrote the file itself, must be the same device to reach
        // the same player.
        if (!File.Exists(machineId)) File.WriteAllText(machineId, Guid.NewGuid().ToString("N"));
        var system = new DesktopSystemActions(_folder, world.Log, startProcess: _ => true, machineIdPath: machineId);
        world.Services.Set<ISystemActions>(system);
        (world.Services.TryGet<IGameBackend>() as IDisposable)?.Dispose();
        // The backend set before is disposed first, as the service entry is replaced here. Without
        // a factory, the game's own setup makes the backend from the data folder.
        world.Services.Set(backend?.Invoke(world, system) ?? GameBackendSetup.Create(world, system));
        // The window's own test host names a player; this one starts as the program does, from what is stored.
        if (world.Prefs.GetString(PlayerAccountMgr.UserNameKey) == GameHost.TestPlayerName) world.Prefs.DeleteKey(PlayerAccountMgr.UserNameKey);
        // The size is carried as a Vector2 with rows in x and columns in y, so Start's defaults
        // give a 2x2 board. It has to be in the preferences before Boot.
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(rows, columns), text = "fixture" };
        world.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        world.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1);
        TesseraGame.Boot(world);
        var clicks = new OutsideClicks(test.Window);
        // Runs up to 300 frames until the start cell holds a tile; the pattern also keeps waiting
        // while there is no start cell yet. Running out does not fail here, so a board that never
        // fills shows up in the test's later checks.
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) clicks.Frames(1);
        clicks.Frames(5);
        return test;
    }

    /// <summary>
    /// Runs the window until done holds, for at most 600 frames, and fails with the given text if
    /// it never does. The wait lets outstanding requests finish, and the frame after it lets the
    /// game act on the answers. A backend of another type is not waited for and just gets the
    /// frames. If done already holds, no frame is run.
    /// </summary>
    private static void Answered(TestWindow test, OutsideClicks clicks, Func<bool> done, string what)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            (test.World.Services.TryGet<IGameBackend>() as GameBackendClient)?.WaitForAnswers(TimeSpan.FromSeconds(5));
            clicks.Frames(1);
        }
        Assert.True(done(), what);
    }

    [SkippableFact]
    public void TheNameTypedAtTheFirstStartIsOnTheLeaderboardAfterAGameAndTheNextStartLogsInSilently()
    {
        string playerId;
        using (var test = Start())
        {
            using var _ = test.World.Enter();
            var clicks = new OutsideClicks(test.Window);
            var account = PlayerAccountMgr.Instance!;
            Assert.True(account.IsLoginLayerShowing && account.__UsernameInputPanel!.activeInHierarchy, "the name screen shows at the first start");
            // The pointer over the window, so the X server hands it the keys; the field has them from the start.
            clicks.MoveTo(new Vector2(20f, 20f));
            clicks.Frames(2);
            clicks.Type("Wren");
            // Checked before Return, so keys that never reached the field fail here and not later
            // as a missing nickname.
            Assert.Equal("Wren", account.__UsernameInputField!.text);
            clicks.Key("Return");
            Answered(test, clicks, () => test.World.Prefs.GetString(PlayerAccountMgr.UserNameKey) == "Wren", "the nickname was not stored");
            Assert.False(account.IsLoginLayerShowing);
            // Kept past the end of this window, to compare with the id the second start gets.
            playerId = account.BackendPlayerID;

            var player = new AutoPlayer(clicks);
            Assert.True(player.PlayToGameOver(maxMoves: 60), $"stuck after {player.Placements} placements");
            // Read while the finished game is still the current one, because the leaderboard row
            // is compared with this score further down.
            int points = GameMgr.Instance!.Points;
            // The log line is the sign that the score went out; opening the leaderboard before it
            // could show a board without this game.
            Answered(test, clicks, () => test.Log.Lines.Any(l => l.Text == KeptPoints.SentLine), "the game's points were not sent");
            player.GoOnToTheNextGame();

            clicks.Key("Escape");
            var menus = MenuMgr.Instance!;
            Assert.True(menus.MainMenuPanel!.activeInHierarchy, "Esc opened no menu");
            clicks.Tap(menus.MainMenuPanel.GetComponentsInChildren<Button>().Single(b => b.name == "LeaderboardButton").rectTransform);
            var board = LeaderboardEntryManager.Instance!;
            Answered(test, clicks, () => board.Rows.Count > 0, "the leaderboard shows no row");
            // The database in the fresh folder has seen one player, so a second row would mean
            // that the typed name and the login made separate accounts.
            var own = Assert.Single(board.Rows);
            Assert.True(own.IsOwnRow);
            Assert.Equal(new[] { "# 1", "Wren", $"{points} pts" }, new[] { own.__UserRankText!.text, own.__UserNameText!.text, own.__UserScoreText!.text });
            TestShots.Keep(test.Shoot(), "leaderboard-after-a-game");
        }

        // The first window is closed by now. This start shares its folder, and so its stored name,
        // machine id and database.
        using (var again = Start())
        {
            using var _ = again.World.Enter();
            var clicks = new OutsideClicks(again.Window);
            var account = PlayerAccountMgr.Instance!;
            Answered(again, clicks, () => account.BackendPlayerID.Length > 0, "no silent login");
            Assert.False(account.IsLoginLayerShowing);
            // An equal id shows that the stored player was found again; a newly made account could
            // log in silently too, but under another id.
            Assert.Equal(playerId, account.BackendPlayerID);
            Assert.Contains(again.Log.Lines, l => l.Text == PlayerAccountMgr.LoginSuccessLine);
            Assert.DoesNotContain(again.Log.Lines, l => l.Text is PlayerAccountMgr.NewAccountLine or PlayerAccountMgr.NewNameLine);
        }
    }

    /// <summary>
    /// One window wider than it is tall and one taller than it is wide, since a card that fits one
    /// may overrun the other.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 1280, 800 }, { 800, 1000 } };

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void TheNameScreenAndTheErrorPanelFitTheWindow(int width, int height)
    {
        // A server that is down, so the login fails and the error panel shows.
        Uri down;
        // Port 0 has the system choose a free port. It is read while the listener runs, and after
        // Stop nothing listens there, so the login is refused quickly instead of running into a
        // time limit.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        down = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/");
        probe.Stop();
        using var test = Start(backend: (world, system) => new GameBackendClient(new HttpBackendTransport(down), new InstallSecret(system.DataFolder).Get,
            world.Dispatcher), rows: 5, columns: 7);
        using var _ = test.World.Enter();
        var clicks = new OutsideClicks(test.Window);
        clicks.Resize(width, height);
        var account = PlayerAccountMgr.Instance!;
        clicks.MoveTo(new Vector2(20f, 20f));
        clicks.Type("Juniper");
        // One picture serves both the kept file and the ink check, so a failure can be looked at
        // in exactly the image that was measured.
        var nameShot = test.Shoot();
        TestShots.Keep(nameShot, $"name-screen-{width}x{height}");
        AssertInside(account.__UsernameInputPanel!, width, height);
        // The field's text can be right while nothing is painted, so this counts drawn pixels
        // inside the text's rectangle.
        Assert.True(TestWindow.InkIn(nameShot, Rect(account.__UsernameInputField!.textComponent!)) > 50, "the typed name is not drawn");

        clicks.Tap(account.__SubmitUsernameLoginButton!.rectTransform);
        // A refused connection is an answer as well, so the same wait covers the failure path.
        Answered(test, clicks, () => account.__ErrorPanel!.activeInHierarchy, "no error panel");
        Assert.Equal(PlayerAccountMgr.LoginFailedText, account.__ErrorText!.text);
        TestShots.Keep(test.Shoot(), $"error-panel-{width}x{height}");
        AssertInside(account.__ErrorPanel!, width, height);

        // Play offline: the layer goes, the board takes clicks, and the offline mark shows beside the title.
        clicks.Tap(account.__ErrorPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "LaterButton").rectTransform);
        Assert.False(account.IsLoginLayerShowing);
        Assert.False(MenuMgr.Instance!.IsBoardCovered);
        var mark = test.World.FindAll<OfflineMark>().Single().Mark!;
        Assert.True(mark.activeInHierarchy);
        var playShot = test.Shoot();
        TestShots.Keep(playShot, $"offline-mark-{width}x{height}");
        // An active object may still be hidden or blank, hence the pixel count on top of the
        // activity check.
        Assert.True(TestWindow.InkIn(playShot, Rect(mark.GetComponent<RectTransform>()!)) > 100, "the offline mark is not drawn");

        // The settings screen's game-server field, as a player sets it.
        clicks.Key("Escape");
        var menus = MenuMgr.Instance!;
        clicks.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "SettingsButton").rectTransform);
        var field = menus.SettingsCanvas!.GetComponentsInChildren<InputField>().Single();
        clicks.Tap(field.rectTransform);
        // A few characters at a time: the window takes at most sixteen typed characters a frame.
        foreach (var piece in "https://scores.example.org".Chunk(8)) clicks.Type(new string(piece));
        clicks.Key("Return");
        // The address is typed without its closing slash and stored with one, so this checks that
        // it is normalised on entry as well as saved.
        Assert.Equal("https://scores.example.org/", test.World.Prefs.GetString(BackendAddress.PreferenceKey));
        TestShots.Keep(test.Shoot(), $"settings-{width}x{height}");
        AssertInside(menus.SettingsCanvas.transform.children.Single().gameObject, width, height);
    }

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void TheLeaderboardOfAComputerWithTwelvePlayersShowsTheRowsAroundThePlayerAndScrolls(int width, int height)
    {
        // Eleven other players of this computer, and this one, in the game's own database, as earlier games left them.
        Directory.CreateDirectory(_folder);
        // Written before Start, which keeps an existing file, so the game computes the same device
        // identifier as the line below.
        var machineId = Path.Combine(_folder, "machine-id");
        File.WriteAllText(machineId, Guid.NewGuid().ToString("N"));
        var device = new DesktopSystemActions(_folder, new Tessera.Engine.Diagnostics.Logger(() => 0), machineIdPath: machineId).DeviceIdentifier;
        var names = new[] { "Ada", "Bodil", "Cyrille", "Dee", "Esperanza", "Fin", "Gus", "Hélène", "Ike", "Joss", "Kaito" };
        // Opened on the file the game's own backend will use, and closed at the end of the block,
        // before Start opens it again.
        using (var service = Tessera.Backend.Service.BackendService.OpenSqlite(Path.Combine(_folder, GameBackendSetup.DatabaseFile)))
        {
            // Logs in first because the name and the score are both sent with the login's ticket.
            // The calls block, since the test is synchronous, so each player is complete before
            // the next.
            void Player(string deviceId, string secret, string name, int points)
            {
                var login = service.LoginAsync(new(deviceId, secret)).GetAwaiter().GetResult();
                service.SetDisplayNameAsync(login.Ticket, new(name)).GetAwaiter().GetResult();
                service.UpdateStatisticsAsync(login.Ticket, new(Guid.NewGuid().ToString("N"), new[] { new Tessera.Backend.Service.StatisticUpdate("Game Points", points) }))
                    .GetAwaiter().GetResult();
            }
            // The scores fall by five from 90 to 40: 90, 85, 80, 75, 70, 65, 60 and so on. Six of
            // them beat Juniper's 62, which puts her seventh.
            for (int i = 0; i < names.Length; i++) Player("other-" + i, Convert.ToHexString(Guid.NewGuid().ToByteArray()) + "00", names[i], 90 - 5 * i);
            // The secret and the device id are derived from this folder as the game derives them,
            // so its silent login finds Juniper and not a thirteenth player.
            var secret = new InstallSecret(_folder).Get();
            Player(InstallDeviceId.For(device, secret), secret, "Juniper", 62);
        }
        var prefs = new FilePreferencesStorage(Path.Combine(_folder, "preferences.json"));
        // The value reaches the file when the using block disposes the helper, which has to happen
        // before Start reads the preferences. With a name stored, the game logs in without asking.
        using (var stored = new TestPrefs(prefs)) stored.Set(PlayerAccountMgr.UserNameKey, "Juniper");

        using var test = Start(rows: 5, columns: 7);
        using var _ = test.World.Enter();
        var clicks = new OutsideClicks(test.Window);
        clicks.Resize(width, height);
        Answered(test, clicks, () => PlayerAccountMgr.Instance!.BackendPlayerID.Length > 0, "no silent login");
        clicks.Key("Escape");
        var menus = MenuMgr.Instance!;
        clicks.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "LeaderboardButton").rectTransform);
        var board = LeaderboardEntryManager.Instance!;
        Answered(test, clicks, () => board.Rows.Count > 0, "the leaderboard shows no row");
        // Eleven others and Juniper.
        Assert.Equal(12, board.Rows.Count);
        var own = Assert.Single(board.Rows, r => r.IsOwnRow);
        Assert.Equal(new[] { "# 7", "Juniper", "62 pts" }, new[] { own.__UserRankText!.text, own.__UserNameText!.text, own.__UserScoreText!.text });
        TestShots.Keep(test.Shoot(), $"leaderboard-{width}x{height}");
        AssertInside(menus.LeaderboardCanvas!.transform.children.Single().gameObject, width, height);

        // The wheel over the list, from outside: the rows below come into view.
        var scroll = board.ListScroll!;
        clicks.Wheel(scroll.GetComponent<RectTransform>()!.screenRect.center, -3);
        // The position drops as the list moves down, so a value still near the top means the wheel
        // never reached it.
        Assert.True(scroll.verticalNormalizedPosition < 0.9f, $"the list did not scroll: {scroll.verticalNormalizedPosition}");
        TestShots.Keep(test.Shoot(), $"leaderboard-scrolled-{width}x{height}");
    }

    /// <summary>Writes stored preferences as an earlier run of the program left them.</summary>
    private sealed class TestPrefs(IPreferencesStorage storage) : IDisposable
    {
        private readonly Preferences _prefs = new(storage, new Tessera.Engine.Diagnostics.Logger(() => 0));

        public void Set(string key, string value) => _prefs.SetString(key, value);

        /// <summary>
        /// Saving is tied to disposal: a value set without disposing this helper would not be
        /// written.
        /// </summary>
        public void Dispose() => _prefs.Save();
    }

    private static Tessera.Engine.Mathematics.Rect Rect(Component element) => element.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// Measures the direct child named "Card", because the screen object around it can cover the
    /// whole window. Touching an edge passes: in a 1280 wide window an xMax of 1280 is accepted and
    /// 1281 is not. A screen with no such child, or with two, fails in Single.
    /// </summary>
    private static void AssertInside(GameObject screen, int width, int height)
    {
        var card = screen.transform.children.Select(c => c.gameObject).Single(c => c.name == "Card");
        var r = card.GetComponent<RectTransform>()!.screenRect;
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"the card {r} leaves the {width}x{height} window");
    }
}
