using Tessera.Engine.Input;
using Tessera.Game.Online;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Online;

/// <summary>Plays the login layer as a player does: types into the nickname field, presses Continue or Enter, OK.</summary>
internal sealed class AccountDriver(GameHost host)
{
    public PlayerAccountMgr Account => host.Get<PlayerAccountMgr>();

    public bool NameScreenShows => Account.IsLoginLayerShowing && Account.__UsernameInputPanel!.activeInHierarchy;

    public bool ErrorPanelShows => Account.IsLoginLayerShowing && Account.__ErrorPanel!.activeInHierarchy;

    public string ErrorText => Account.__ErrorText!.text;

    /// <summary>
    /// Characters typed at the keyboard, into whatever has the focus: each letter, digit and blank as its key's press
    /// and the character, as the window hands them on.
    /// </summary>
    public void Type(string text)
    {
        host.World.MakeCurrent();
        foreach (var rune in text.EnumerateRunes())
        {
            var key = KeyOf(rune);
            if (key != Key.None) host.World.Input.Enqueue(InputEvent.KeyPress(key));
            host.World.Input.Enqueue(InputEvent.Typed(rune.Value));
            if (key != Key.None) host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        }
        host.Frame();
    }

    private static Key KeyOf(System.Text.Rune rune)
    {
        if (rune.Value == ' ') return Key.Space;
        if (rune.IsAscii && char.IsAsciiLetter((char)rune.Value)) return Enum.Parse<Key>(((char)rune.Value).ToString().ToUpperInvariant());
        if (rune.IsAscii && char.IsAsciiDigit((char)rune.Value)) return Enum.Parse<Key>("D" + (char)rune.Value);
        return Key.None;
    }

    /// <summary>The field emptied with Backspace, as a player clears it.</summary>
    public void Clear()
    {
        host.World.MakeCurrent();
        for (int i = Account.__UsernameInputField!.text.Length; i > 0; i--) Press(Key.Backspace, frames: 0);
        host.Frame();
    }

    public void Press(Key key, int frames = 1)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        for (int i = 0; i < frames; i++) host.Frame();
    }

    public void Submit() => host.Tap(Account.__SubmitUsernameLoginButton!);

    public void Ok() => host.Tap(Account.__OkButton!);

    /// <summary>Every free cell filled by the player with a tile that fits, to the game over and its report.</summary>
    public static void FinishGame(GameHost host)
    {
        // Two games may be open side by side: the fixture's look-ups go to this one.
        host.World.MakeCurrent();
        var player = new Player(host);
        foreach (var cell in player.CellsOutwardFromTheStart().ToList()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(host.Game!.GameIsOver);
        host.Frames(3);
    }

    /// <summary>A name typed and submitted, and the frames its answers take.</summary>
    public void ChooseName(string name)
    {
        Type(name);
        Submit();
        host.Frames(4);
    }
}
