using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game.Online;

/// <summary>
/// The keyboard on the login layer: the nickname field keeps the keys while the name screen shows, Enter submits
/// the name there, and Enter or Esc on the error panel is its OK.
/// </summary>
public sealed class NameEntryKeys : Component
{
    public PlayerAccountMgr? Account;

    protected override void Update()
    {
        if (Account is not { IsLoginLayerShowing: true } account) return;
        var input = world.Input;
        if (account.__ErrorPanel is { activeSelf: true })
        {
            if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape)) account.HandleOkButtonPress();
            return;
        }
        if (account.__UsernameInputPanel is not { activeSelf: true }) return;
        // Enter has already ended the field's edit this frame; the name it held is submitted, and typing goes on there.
        if (input.WasKeyPressed(Key.Enter) && account.__SubmitUsernameLoginButton is { interactable: true }) account.HandleSubmitButtonPress();
        account.FocusNameField();
    }
}
