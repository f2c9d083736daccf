namespace Tessera.Game.Ui;

/// <summary>The tile picker: owned wild and colour tiles the player can put into the hand.</summary>
public sealed class TilePickerMgr : Controller<TilePickerMgr>
{
    public void Initialize() { }

    /// <summary>Takes the tile with this id out of the picker once it lies on the board.</summary>
    public void DeactivateTileUI(int id) { }
}
