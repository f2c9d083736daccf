/*
 * Checks how a player gets an account and a name, from the name screen or from the silent login of
 * a later start. An AccountDriver types and presses as a player would, and the results are read
 * from the stored preferences, the log lines and the requests that the scripted backend recorded.
 * A login comes first and the display name follows as a second request, so either can fail or be
 * held by itself. Tests that need the service's own rules or an account that outlives a host use
 * the real backend instead. Failures and held answers must be set before the step that sends the
 * request.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Online;

/// <summary>The player's account: the name screen on the first start, the nickname, the silent login on later starts.</summary>
public class PlayerAccountTests
{
    private static IReadOnlyList<string> Lines(GameHost host) => host.Log.Lines.Select(l => l.Text).ToList();

    /// <summary>
    /// The limits are tested on both sides: 2 and 26 characters are refused, 3 and 25 accepted. The
    /// last case is 9 characters as typed but 2 once trimmed, so the length counts after trimming.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("Twenty-five letters here!", true)]
    [InlineData("Twenty-six letters here!!!", false)]
    [InlineData("   ab    ", false)]
    public void ANameOfThreeToTwentyFiveCharactersLogsInAndIsStoredAndAnyOtherSendsNothing(string name, bool logsIn)
    {
        // The real backend keeps a database file in the data folder, which lets the refused cases
        // check that nothing reached it by the file's absence.
        using var host = GameHost.BootToGame(newPlayer: true, backend: GameHost.RealBackend);
        var account = new AccountDriver(host);
        Assert.True(account.NameScreenShows);

        account.ChooseName(name);

        if (!logsIn)
        {
            Assert.True(account.NameScreenShows, "the name screen stays for another try");
            Assert.DoesNotContain(PlayerAccountMgr.LoginSuccessLine, Lines(host));
            Assert.False(host.World.Prefs.HasKey(PlayerAccountMgr.UserNameKey));
            Assert.False(File.Exists(Path.Combine(host.System.DataFolder, Tessera.Game.Platform.Backend.GameBackendSetup.DatabaseFile)), "nothing was sent");
            return;
        }
        var expected = new[]
        {
            PlayerAccountMgr.LoginSuccessLine, PlayerAccountMgr.NewAccountLine, PlayerAccountMgr.NameUpdatedLine,
            PlayerAccountMgr.CurrentNamePrefix + name.Trim(),
        };
        // Filtering the log by the expected lines ignores unrelated ones but still checks order
        // and repeats: login, new account, name updated, current name.
        Assert.Equal(expected, Lines(host).Where(expected.Contains));
        Assert.Equal(name.Trim(), host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.Equal("true", host.World.Prefs.GetString(PlayerAccountMgr.GuestLoginKey));
        Assert.Equal("true", host.World.Prefs.GetString(PlayerAccountMgr.HasSignedInKey));
        Assert.False(account.Account.IsLoginLayerShowing);
        Assert.NotEmpty(account.Account.BackendPlayerID);
    }

    [Fact]
    public void AStoredEmptyNameCountsAsNoNameAndTheNameScreenShows()
    {
        // The key exists here with an empty value, so a check that merely asks whether the key is
        // present would take this player for a named one.
        var stored = new MemoryPreferencesStorage(PreferencesText.Format(new[] { new KeyValuePair<string, object>(PlayerAccountMgr.UserNameKey, "") }));
        using var host = GameHost.BootToGame(stored, newPlayer: true);
        var account = new AccountDriver(host);
        Assert.True(account.NameScreenShows);
        Assert.Empty(host.ScriptedBackend.Requests);
        // The board waits behind the layer: the timer holds and the play keys rest.
        Assert.True(host.Get<Tessera.Game.Ui.MenuMgr>().IsBoardCovered);
    }

    [Fact]
    public void TheFieldHasTheKeysFromTheStartAndEnterSubmits()
    {
        using var host = GameHost.BootToGame(newPlayer: true);
        var account = new AccountDriver(host);
        Assert.True(account.Account.__UsernameInputField!.isFocused);
        // S, R, Space and the digits are play keys: typed here they are letters of the name.
        var hand = host.Get<Tessera.Game.Flow.AvailableTilesMgr>();
        // The log is emptied first so that a swap line found below can come from nothing but the
        // typing. "Sara R 1" holds S, R, a space and a digit on purpose.
        host.Log.Clear();
        account.Type("Sara R 1");
        Assert.Null(hand.CurrentlySelectedAvailableTileScript);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("swap", StringComparison.OrdinalIgnoreCase));
        account.Press(Key.Enter, frames: 4);
        // The whole list is compared, so exactly one login with the device id and one name request
        // may go out, in that order.
        Assert.Equal(new[] { ("login", RecordingSystemActions.DefaultDeviceId), ("display name", "Sara R 1") }, host.ScriptedBackend.Requests);
        Assert.Equal("Sara R 1", host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.False(account.Account.IsLoginLayerShowing);
    }

    [Fact]
    public void ALoginThatMakesTheAccountSaysSoAndALaterOneWithANewNameSaysThat()
    {
        // Both hosts share this folder, which is what lets the second find the first one's
        // account. The first is disposed before the second boots, and the second at the end of the
        // try block, before the folder is deleted.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = GameHost.BootToGame(newPlayer: true, backend: GameHost.RealBackend, dataFolder: folder))
            {
                new AccountDriver(first).ChooseName("Alba");
                Assert.Contains(PlayerAccountMgr.NewAccountLine, Lines(first));
                Assert.DoesNotContain(PlayerAccountMgr.NewNameLine, Lines(first));
            }
            // The same install, its name lost from the preferences: the account is found again and gets the new name.
            using var again = GameHost.BootToGame(newPlayer: true, backend: GameHost.RealBackend, dataFolder: folder);
            new AccountDriver(again).ChooseName("Alba Two");
            Assert.Contains(PlayerAccountMgr.NewNameLine, Lines(again));
            Assert.DoesNotContain(PlayerAccountMgr.NewAccountLine, Lines(again));
            Assert.Equal("Alba Two", again.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheNameKeptIsTheOneTheServiceStoredNotTheOneTyped()
    {
        using var host = GameHost.BootToGame(newPlayer: true, backend: GameHost.RealBackend);
        // Full-width letters and a run of blanks: the service stores plain letters and one blank.
        new AccountDriver(host).ChooseName("Ｍａｒｉａ   Ｌｏｐｅｚ");
        // Trimming what was typed could not turn it into "Maria Lopez", so the stored name must
        // come from the service's answer.
        Assert.Equal("Maria Lopez", host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.Contains(PlayerAccountMgr.CurrentNamePrefix + "Maria Lopez", Lines(host));
    }

    [Fact]
    public void TwoSubmitsInARowSendTwoLoginsWhoseAnswersRunInOrder()
    {
        using var host = GameHost.BootToGame(newPlayer: true);
        var backend = host.ScriptedBackend;
        var account = new AccountDriver(host);
        // Just the name request fails here. The login before it succeeds, so the account already
        // exists when the second try begins.
        backend.NameFailure = new BackendError(BackendErrorKind.NameTaken, "That display name is taken by another player.");
        account.ChooseName("Taken");
        Assert.True(account.ErrorPanelShows);
        Assert.Equal(PlayerAccountMgr.NameUnavailableText, account.ErrorText);
        var refused = host.Log.Lines.Single(l => l.Text == PlayerAccountMgr.NameFailedLine);
        Assert.Equal("That display name is taken by another player.", refused.About);
        Assert.False(host.World.Prefs.HasKey(PlayerAccountMgr.UserNameKey));

        account.Ok();
        Assert.True(account.NameScreenShows);
        Assert.False(account.ErrorPanelShows);
        backend.NameFailure = null;
        account.Clear();
        account.ChooseName("Freed");

        // The second try logs in again although the first login succeeded; each submit runs the
        // whole sequence from the start.
        Assert.Equal(new[] { "login", "display name", "login", "display name" }, backend.Requests.Select(r => r.Kind));
        Assert.Equal(new[] { "Taken", "Freed" }, backend.Requests.Where(r => r.Kind == "display name").Select(r => r.Detail));
        // The first login reports a new account and the second a new name, because by then the
        // account is there. The success line is listed twice, and the filter below keeps repeats,
        // so both logins are checked.
        var flow = new[]
        {
            PlayerAccountMgr.LoginSuccessLine, PlayerAccountMgr.NewAccountLine, PlayerAccountMgr.NameFailedLine,
            PlayerAccountMgr.LoginSuccessLine, PlayerAccountMgr.NewNameLine, PlayerAccountMgr.NameUpdatedLine,
        };
        Assert.Equal(flow, Lines(host).Where(flow.Contains));
        Assert.Equal("Freed", host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
    }

    [Fact]
    public void TheNameIsTakenAtThePressAndSubmitRestsUntilTheAnswersHaveCome()
    {
        using var host = GameHost.BootToGame(newPlayer: true);
        var backend = host.ScriptedBackend;
        var account = new AccountDriver(host);
        // With answers held, the login stays on its way for as long as the test needs, and each
        // later stage is reached by releasing an answer.
        backend.HoldAnswers = true;
        account.Type("First");
        account.Submit();
        var submit = account.Account.__SubmitUsernameLoginButton!;
        Assert.False(submit.interactable);

        // More presses and more typing while the login is on its way: nothing more is sent.
        account.Submit();
        account.Press(Key.Enter, frames: 2);
        account.Type("Later");
        // The field goes on taking letters while the button rests, so its text no longer matches
        // the name that was submitted.
        Assert.Equal("FirstLater", account.Account.__UsernameInputField!.text);
        Assert.Single(backend.Requests);

        backend.Release(0);
        host.Frames(2);
        // The name request carries "First" and not "FirstLater": the name was read at the press,
        // not when the login's answer came. The button stays off because this second request is
        // held too.
        Assert.Equal(("display name", "First"), backend.Requests[^1]);
        Assert.False(submit.interactable);
        backend.ReleaseAll();
        host.Frames(2);
        Assert.Equal("First", host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.True(submit.interactable);
        Assert.False(account.Account.IsLoginLayerShowing);
    }

    [Fact]
    public void AFailedLoginShowsTheErrorPanelOkGoesBackAndPlayOfflineLeavesTheNameForTheNextStart()
    {
        using var host = GameHost.BootToGame(newPlayer: true);
        var backend = host.ScriptedBackend;
        var account = new AccountDriver(host);
        backend.LoginFailure = new BackendError(BackendErrorKind.Unreachable, "The login to the game server at https://scores.example/ got no answer within 10 s.");
        account.ChooseName("Nadia");

        Assert.True(account.ErrorPanelShows);
        Assert.Equal(PlayerAccountMgr.LoginFailedText, account.ErrorText);
        int at = host.Log.Lines.ToList().FindIndex(l => l.Text == PlayerAccountMgr.LoginErrorLine);
        Assert.True(at >= 0);
        // The backend's own report has to follow directly after the login error line, at error
        // level.
        Assert.Equal((LogLevel.Error, backend.LoginFailure.Report), (host.Log.Lines[at + 1].Level, host.Log.Lines[at + 1].Text));
        // A player who typed a name tries again with OK; nothing is tried behind their back.
        host.RunFor(5f);
        Assert.Single(backend.Requests);

        // Enter on the error panel is its OK.
        account.Press(Key.Enter, frames: 2);
        Assert.True(account.NameScreenShows);
        // Nothing is typed again: the name is still in the field after the error panel closes, and
        // submitting it sends the second login.
        account.Submit();
        host.Frames(3);
        Assert.True(account.ErrorPanelShows);
        Assert.Equal(2, backend.Requests.Count);

        host.Tap(host.World.FindAll<Tessera.Engine.Ui.Button>().Single(b => b.name == "LaterButton"));
        Assert.False(account.Account.IsLoginLayerShowing);
        Assert.False(host.Get<Tessera.Game.Ui.MenuMgr>().IsBoardCovered);
        // The name was never accepted, so no key is written and the next start has no stored name.
        // The game is still playable, and finishing it leaves one entry in the kept points.
        Assert.False(host.World.Prefs.HasKey(PlayerAccountMgr.UserNameKey));
        AccountDriver.FinishGame(host);
        Assert.Single(KeptPoints.Stored(host.World));
    }

    [Fact]
    public void ALaterStartLogsInSilentlyAndSetsNoName()
    {
        using var host = GameHost.BootToGame();
        var account = new AccountDriver(host);
        Assert.False(account.Account.IsLoginLayerShowing);
        // A single login and no display name request: the service already knows this player's
        // name, so there is nothing to send.
        Assert.Equal(new[] { "login" }, host.ScriptedBackend.Requests.Select(r => r.Kind));
        Assert.Contains(PlayerAccountMgr.LoginSuccessLine, Lines(host));
        Assert.DoesNotContain(PlayerAccountMgr.NewAccountLine, Lines(host));
        Assert.Equal("scripted-player", account.Account.BackendPlayerID);
        Assert.Equal(GameHost.TestPlayerName, host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
    }

    [Fact]
    public void AServiceThatKnowsNoNameForThePlayerIsSentTheKeptOneAndOnlyARefusalAsksForAnother()
    {
        using (var host = GameHost.Boot())
        {
            // The scripted name has to be removed before the game starts, since the silent login
            // happens while it comes up. That is why this test uses Boot and steps the host
            // itself.
            host.ScriptedBackend.DisplayName = null;
            host.StepUntil(() => host.Game is not null);
            host.Frames(5);
            Assert.Equal(("display name", GameHost.TestPlayerName), host.ScriptedBackend.Requests[^1]);
            Assert.Equal(GameHost.TestPlayerName, host.ScriptedBackend.DisplayName);
            Assert.False(new AccountDriver(host).Account.IsLoginLayerShowing);
        }

        // The same start, but the service refuses the kept name. That is the case which brings up
        // the error panel and then the name screen.
        using var taken = GameHost.Boot();
        taken.ScriptedBackend.DisplayName = null;
        taken.ScriptedBackend.NameFailure = new BackendError(BackendErrorKind.NameTaken, "That display name is taken by another player.");
        taken.StepUntil(() => taken.Game is not null);
        taken.Frames(5);
        var account = new AccountDriver(taken);
        Assert.True(account.ErrorPanelShows);
        Assert.Equal(PlayerAccountMgr.NameUnavailableText, account.ErrorText);
        account.Press(Key.Enter, frames: 2);
        Assert.True(account.NameScreenShows);
        Assert.Equal(GameHost.TestPlayerName, account.Account.__UsernameInputField!.text);
        taken.ScriptedBackend.NameFailure = null;
        // The field already holds the kept name "Tester", so typing " Two" adds to it and gives
        // "Tester Two".
        account.Type(" Two");
        account.Press(Key.Enter, frames: 4);
        Assert.Equal("Tester Two", taken.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.False(account.Account.IsLoginLayerShowing);
    }

    [Fact]
    public void AServiceThatStoredTheNameOtherwiseIsFollowed()
    {
        using var host = GameHost.Boot();
        // The service's name differs from the stored one, and the service wins: the preference is
        // overwritten without the name screen being shown.
        host.ScriptedBackend.DisplayName = "Tester Prime";
        host.StepUntil(() => host.Game is not null);
        host.Frames(5);
        Assert.Equal("Tester Prime", host.World.Prefs.GetString(PlayerAccountMgr.UserNameKey));
        Assert.False(new AccountDriver(host).Account.IsLoginLayerShowing);
    }
}
