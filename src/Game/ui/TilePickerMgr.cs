namespace Tessera.Game.Ui;

/// <summary>The tile picker: owned wild and colour tiles the player can put into the hand.</summary>
public sealed class TilePickerMgr : Controller<TilePickerMgr>
{
    /// <summary>Tiles put into the hand through the picker during this game.</summary>
    public int WildTilesUsedThisSession, ColoredTilesUsedThisSession;

    public void Initialize() { }

    /// <summary>Clears both selections; the hand calls it after every swap.</summary>
    public void ResetAll() { }

    /// <summary>Gives the tile with this id back to the picker once it returns to the pool.</summary>
    public void ActivateTileUI(int TileID) { }

    /// <summary>Takes the tile with this id out of the picker once it leaves the pool.</summary>
    public void DeactivateTileUI(int TileID) { }
}
