namespace Tessera.Game.Core;

/// <summary>The board: its cells in the board panel, their neighbour links and the start cell.</summary>
public sealed class GameBoardMgr : Controller<GameBoardMgr>
{
    /// <summary>The board panel: its grid layout positions the cells.</summary>
    public Tessera.Engine.Ui.RectTransform? GameBoardPanel;

    public void InitializeGameBoard() { }

    public void DestroyGameBaord() { }

    public void ChangeGameBoardVisibility(bool visible) { }
}
