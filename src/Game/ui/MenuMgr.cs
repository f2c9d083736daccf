namespace Tessera.Game.Ui;

/// <summary>The menus and the heads-up display of the game screen.</summary>
public sealed class MenuMgr : Controller<MenuMgr>
{
    public void Initialize(int CurrentGameLevel) { }

    /// <summary>A new list of the all-tiles list's entries, in order.</summary>
    public List<TileUI> GetAllTilesUI() => new();

    public void SetUndoTextAndInteractability(bool interactable, string text) { }
}
