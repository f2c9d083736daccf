namespace Tessera.Game.Ui;

/// <summary>The tile picker: owned wild and colour tiles the player can put into the hand.</summary>
public sealed class TilePickerMgr : Controller<TilePickerMgr>
{
    public void Initialize() { }
}
