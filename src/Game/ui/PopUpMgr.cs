namespace Tessera.Game.Ui;

/// <summary>The yes/no pop-up and the game-over overlay.</summary>
public sealed class PopUpMgr : Controller<PopUpMgr>
{
    public void ShowConfirmationPanel() { }
}
