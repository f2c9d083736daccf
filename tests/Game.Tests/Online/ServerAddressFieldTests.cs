/*
 * Types addresses into the settings screen's field and checks the stored preference, the text
 * shown and the note beneath one another. OpenSettings brings up the screen and TypeAndEnter
 * replaces the field's whole text before pressing Enter, so calls can follow each other in one
 * test. The last test carries the preferences over to a second host to see which backend it picks.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Online;
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Online;

/// <summary>The settings screen's game-server field: what it takes is stored at once, what it refuses says why and comes back.</summary>
public class ServerAddressFieldTests
{
    private static (InputField Field, ServerAddressField Setting) OpenSettings(GameHost host)
    {
        host.Get<MenuMgr>().ShowSettingsMenu();
        host.Frames(2);
        var setting = host.Get<MenuMgr>().SettingsCanvas!.GetComponentInChildren<ServerAddressField>()!;
        return (setting.Field!, setting);
    }

    private static void TypeAndEnter(GameHost host, InputField field, string text)
    {
        host.Tap(field);
        var driver = new AccountDriver(host);
        driver.Press(Key.End, frames: 0);
        // The length is read once, before the loop, so every old character gets its Backspace
        // although the text shrinks meanwhile. End comes first because a Backspace removes nothing
        // behind the caret.
        for (int i = field.text.Length; i > 0; i--) driver.Press(Key.Backspace, frames: 0);
        driver.Type(text);
        driver.Press(Key.Enter, frames: 2);
    }

    [Fact]
    public void AnAddressTypedIsStoredTidiedAndARefusedOneSaysWhyAndTheKeptOneComesBack()
    {
        using var host = GameHost.BootToGame();
        var (field, setting) = OpenSettings(host);
        Assert.Equal(ServerAddressField.RestText, setting.Note!.text);

        // The blanks around the address are dropped and a closing slash is added, in the store and
        // in the field alike.
        TypeAndEnter(host, field, "  https://scores.example.org/tessera ");
        Assert.Equal("https://scores.example.org/tessera/", host.World.Prefs.GetString(BackendAddress.PreferenceKey));
        Assert.Equal("https://scores.example.org/tessera/", field.text);
        Assert.Equal(ServerAddressField.SavedText, setting.Note.text);

        // Plain http to another computer is refused, so the address stored a moment ago stays and
        // returns to the field.
        TypeAndEnter(host, field, "http://scores.example.org");
        Assert.Equal("https://scores.example.org/tessera/", host.World.Prefs.GetString(BackendAddress.PreferenceKey));
        Assert.Equal("https://scores.example.org/tessera/", field.text);
        Assert.Equal("A server on another computer needs https://.", setting.Note.text);

        // An empty text is accepted, not refused: it is stored as an empty value and logged as
        // cleared.
        TypeAndEnter(host, field, "");
        Assert.Equal("", host.World.Prefs.GetString(BackendAddress.PreferenceKey));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("The game server address was cleared"));
    }

    [Fact]
    public void TheStoredAddressIsWhatTheNextStartTalksTo()
    {
        using var first = GameHost.BootToGame();
        var (field, _) = OpenSettings(first);
        // Plain http is taken here because the address is this computer's own.
        TypeAndEnter(first, field, "http://127.0.0.1:9");
        // The preferences are copied after the address was entered, which stands in for closing
        // the game and starting it again.
        var stored = new Tessera.Engine.Storage.MemoryPreferencesStorage(Tessera.Engine.Storage.PreferencesText.Format(
            first.World.Prefs.Keys.Select(k => new KeyValuePair<string, object>(k, first.World.Prefs.TryGetValue(k, out var v) ? v : ""))));
        Assert.Equal("http://127.0.0.1:9/", first.World.Prefs.GetString(BackendAddress.PreferenceKey));

        using var next = GameHost.Boot(stored, backend: GameHost.RealBackend);
        Assert.Contains(next.Log.Lines, l => l.Text == "The game backend is the game server at http://127.0.0.1:9/.");
    }
}
