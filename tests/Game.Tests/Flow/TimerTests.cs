/*
 * Exercises the game's timer at two levels: alone in a bare world, and inside a booted game with
 * menus, stored preferences and a drawn display. The lone tests take their world from LoneTimer
 * and step it by whole seconds, so the expected values can be counted by hand. The booted tests go
 * through GameHost, and two of the helpers serve them: BootWithCountDown stores the preference
 * that decides whether the display shows, and Drawn looks for a text among the draw commands.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Game.Tests.Flow;

public class TimerTests
{
    /// <summary>
    /// 75.4 holds one whole minute and 15.4 seconds, which round to 15, so it reads 01:15. Minutes
    /// are not carried into hours or cut to two digits: 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(75.4f, "01:15")]
    [InlineData(599.2f, "09:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.5f, "00:60")]      // the seconds are rounded, the minutes are not
    [InlineData(3599.5f, "59:60")]
    [InlineData(0.5f, "00:01")]       // halves away from zero
    [InlineData(2.5f, "00:03")]
    [InlineData(-0.3f, "00:00")]      // a count-down past zero
    [InlineData(float.NaN, "00:00")]
    public void TimeIsWrittenAsMinutesAndSeconds(float seconds, string shown)
    {
        // Both methods are held to the same table, so a change to one rounding rule must be made
        // in the other too.
        Assert.Equal(shown, Timer.SecondsToMinutesFormat(seconds));
        Assert.Equal(shown, Timer.GetStringFromFloatTime(seconds));
    }

    /// <summary>A world holding only a timer with a display, shown, started by itself.</summary>
    private static (World World, Timer Timer, Text Text) LoneTimer(Action<Timer> settings)
    {
        var world = new World();
        world.MakeCurrent();
        // Stored before the timer is built, because a count-down value of one is what makes the
        // display show.
        world.Prefs.SetInt(Timer.CountDownKey, 1);
        Timer timer = null!;
        Text text = null!;
        world.Build(() =>
        {
            var canvas = new GameObject(world, "hud").AddComponent<Canvas>();
            text = new GameObject(world, "text").AddComponent<Text>();
            text.transform.SetParent(canvas.transform);
            timer = new GameObject(world, "timer").AddComponent<Timer>();
            timer._timerText = text;
            timer._shouldStartTimerOnStart = true;
            timer._shouldFireEventOnTimeUp = true;
            // Runs after the defaults above, so a test can override them, as the count-down test
            // does when it turns the automatic start off.
            settings(timer);
        });
        return (world, timer, text);
    }

    [Fact]
    public void CountingUpRaisesTimeUpFromTheTargetOnInEveryFrame()
    {
        // Steps of one second bring the value to 10 on the tenth frame, which is the first to
        // raise the event. Frames eleven and twelve are past the target and raise it again, giving
        // the 1, 2, 3 at the end of the expected list.
        var (world, timer, text) = LoneTimer(t => t._countUpTarget = 10f);
        int raised = 0;
        Timer.OnTimeUp += () => raised++;

        var perFrame = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            world.Step(1f);
            perFrame.Add(raised);
        }
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3 }, perFrame);
        Assert.Equal(12f, timer._curCountDownValue);
        Assert.Equal("00:12", text.text);
    }

    [Fact]
    public void CountingDownStartsAtItsNumberAndIsUpAtZero()
    {
        var (world, timer, text) = LoneTimer(t =>
        {
            t._shouldCountBackward = true;
            t._countdownStartingNum = 5f;
            t._shouldStartTimerOnStart = false;
        });
        int raised = 0;
        Timer.OnTimeUp += () => raised++;
        // A step before the start must write the starting number without using any of it up.
        world.Step(1f);
        Assert.Equal("00:05", text.text);
        Assert.False(timer._isCountingDown);

        timer.StartTimer();
        var shown = new List<string>();
        var heard = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            world.Step(1f);
            shown.Add(text.text);
            heard.Add(raised);
        }
        // Five steps take 5 down to zero. The sixth goes on running, yet the display must not show
        // a negative time.
        Assert.Equal(new[] { "00:04", "00:03", "00:02", "00:01", "00:00", "00:00" }, shown);
        // Time is up at zero and stays up while the timer runs on.
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 2 }, heard);

        // Resetting also stops the run: after one more step the display still reads the full five
        // seconds and no further event has come.
        timer.ResetTimer();
        world.Step(1f);
        Assert.Equal("00:05", text.text);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void TimeUpIsHeardOnlyWhenAskedForAndOnlyInItsOwnWorld()
    {
        // The order matters here: LoneTimer makes its world current, and the handler is added
        // before the second world takes over. The event is reached through the type, so this is
        // how each handler is tied to its own world.
        var (quietWorld, _, _) = LoneTimer(t => { t._countUpTarget = 1f; t._shouldFireEventOnTimeUp = false; });
        int quietHeard = 0;
        Timer.OnTimeUp += () => quietHeard++;

        var (loudWorld, _, _) = LoneTimer(t => t._countUpTarget = 1f);
        int loudHeard = 0;
        Timer.OnTimeUp += () => loudHeard++;
        // A named local function, so that adding and removing refer to the same handler. Had the
        // removal failed, each event would add 100 to the count.
        void Handler() => loudHeard += 100;
        Timer.OnTimeUp += Handler;
        Timer.OnTimeUp -= Handler;

        for (int i = 0; i < 3; i++)
        {
            quietWorld.Step(1f);
            loudWorld.Step(1f);
        }
        Assert.Equal(0, quietHeard);
        // With a target of 1, the steps to 1, 2 and 3 each raise the event once.
        Assert.Equal(3, loudHeard);
    }

    [Fact]
    public void TheGameRunsTheTimerOnGameTimeAndItStaysStoppedAfterGameOver()
    {
        using var host = GameHost.BootToGame();
        var timer = host.Get<Timer>();
        Assert.True(timer._isCountingDown);

        // Measured from the value after booting, which need not be zero. The two uneven frames
        // must add exactly their own lengths, 0.25 and 0.5.
        float before = timer._curCountDownValue;
        host.Frame(0.25f);
        host.Frame(0.5f);
        Assert.Equal(before + 0.75f, timer._curCountDownValue, 4);

        var game = host.Game!;
        // Set before the pause, because it is this flag that must make the later StartTimer calls
        // do nothing.
        game.GameIsOver = true;
        timer.PauseTimer();
        float atGameOver = timer._curCountDownValue;
        timer.StartTimer();
        host.Frames(30);
        Assert.False(timer._isCountingDown);
        Assert.Equal(atGameOver, timer._curCountDownValue);

        // Resetting clears the time to zero but must not lift the block: the start after it is
        // refused as well.
        timer.ResetTimer();
        timer.StartTimer();
        host.Frames(5);
        Assert.False(timer._isCountingDown);
        Assert.Equal(0f, timer._curCountDownValue);
    }

    [Fact]
    public void TheTimerHoldsStillWhileAScreenCoversTheBoardAndGoesOnWhenItCloses()
    {
        using var host = GameHost.BootToGame();
        var timer = host.Get<Timer>();
        var menus = host.Get<MenuMgr>();
        // Each screen is opened in turn over the same running game, so a screen that failed to
        // release the timer would also spoil the rounds after it.
        var screens = new (string Name, Action Show)[]
        {
            ("main menu", menus.ShowMainMenu), ("help", menus.ShowHelpMenu), ("settings", menus.ShowSettingsMenu),
            ("tile picker", menus.ShowTilePickerCanvas), ("new game", menus.ShowNewGamePanel),
        };
        foreach (var (name, show) in screens)
        {
            show();
            float covered = timer._curCountDownValue;
            host.RunFor(2f);
            Assert.True(covered == timer._curCountDownValue, $"the timer ran on behind the {name}");
            // Holding is not pausing: the value stands still while the running flag stays set, so
            // closing the screen needs no new start.
            Assert.True(timer._isCountingDown, $"the {name} stopped the timer instead of holding it");

            menus.ExitMenu();
            host.RunFor(1f);
            // One second is run in frames, so the gain is accepted within a twentieth of a second
            // instead of exactly.
            Assert.InRange(timer._curCountDownValue - covered, 0.95f, 1.05f);
        }

        // After game over the timer stays stopped whatever opens and closes.
        host.Game!.GameIsOver = true;
        // Both ways back are tried after this pause, closing a menu and an explicit start, and
        // neither may move the time.
        timer.PauseTimer();
        float atGameOver = timer._curCountDownValue;
        menus.ShowMainMenu();
        host.RunFor(1f);
        menus.ExitMenu();
        timer.StartTimer();
        host.RunFor(1f);
        Assert.Equal(atGameOver, timer._curCountDownValue);
    }

    /// <summary>
    /// Boots twice: the first game only writes and saves the preference, and the second reads it
    /// from a new storage made of the saved text, as after a restart. With null the key is left
    /// unset.
    /// </summary>
    private static GameHost BootWithCountDown(int? countDown)
    {
        var storage = new Tessera.Engine.Storage.MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(storage))
        {
            if (countDown is { } value) setup.World.Prefs.SetInt(Timer.CountDownKey, value);
            setup.World.Prefs.Save();
        }
        return GameHost.BootToGame(new Tessera.Engine.Storage.MemoryPreferencesStorage(storage.Text));
    }

    /// <summary>
    /// Asks what is really drawn, so a text that is set on a hidden object does not count. The
    /// match is on the whole text.
    /// </summary>
    private static bool Drawn(GameHost host, string text) =>
        host.Draw().Commands.Any(c => c.Kind == DrawCommandKind.Text && c.Text == text);

    [Fact]
    public void StoredCountDownOfOneShowsTheRunningTime()
    {
        using var host = BootWithCountDown(1);
        var timer = host.Get<Timer>();
        host.Frame(2f);
        // The expected text is computed from the timer's own value, so time already spent in
        // booting does not matter.
        var shown = Timer.SecondsToMinutesFormat(timer._curCountDownValue);
        Assert.Equal(shown, timer._timerText!.text);
        Assert.True(timer.TimerPanel!.activeInHierarchy);
        Assert.True(Drawn(host, shown));
    }

    /// <summary>
    /// An unset key, zero and two stand for every tested value other than one, and all must hide
    /// the display.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void WithoutCountDownOfOneTheDisplayIsHiddenAndTheTimeRunsOn(int? countDown)
    {
        using var host = BootWithCountDown(countDown);
        var timer = host.Get<Timer>();
        // Kept for comparison: while hidden, the text must not be rewritten although three seconds
        // pass.
        var writtenBefore = timer._timerText!.text;
        host.Frame(3f);

        Assert.True(timer._isCountingDown);
        Assert.True(timer._curCountDownValue >= 3f);
        Assert.False(timer.TimerPanel!.activeInHierarchy);
        Assert.Equal(writtenBefore, timer._timerText.text);
        Assert.False(Drawn(host, Timer.SecondsToMinutesFormat(timer._curCountDownValue)));

        // Shown again, it shows the time at once.
        timer.SetGUIVisible(true);
        // No frame is stepped since the display was switched on, so the switch itself must write
        // the current time.
        Assert.True(timer.TimerPanel.activeInHierarchy);
        Assert.Equal(Timer.SecondsToMinutesFormat(timer._curCountDownValue), timer._timerText.text);
    }

    [Fact]
    public void MissingDisplayIsReportedOnlyWhileShownAndOnlyOnce()
    {
        using var host = BootWithCountDown(0);
        var timer = host.Get<Timer>();
        // Removed only after booting, so the start-up runs with a display and the loss is met by
        // the running frames.
        timer._timerText = null;
        host.Frames(5);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text == Timer.MissingTextMessage);

        timer.SetGUIVisible(true);
        host.Frames(5);
        // Five frames meet the missing text, but the log may hold only one line about it.
        Assert.Single(host.Log.Lines, l => l.Text == Timer.MissingTextMessage);
    }
}
