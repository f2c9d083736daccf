using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;

namespace Tessera.Game.Core;

/// <summary>One board cell: whether a tile lies on it and which, its neighbours, and its tap.</summary>
public sealed class GameBoardTile : Component
{
    /// <summary>The orthogonal neighbours: above, below, right, left (those that exist).</summary>
    public List<GameBoardTile> NeighboringBoardTiles = new();
    public ArtTile? TileOnThisBoardTile;
    public Button? BoardButton;
    public bool isATilePlacedAtThisPosition;

    /// <summary>Where the cell sits in the board matrix.</summary>
    public int Row, Column;

    protected override void Awake()
    {
        BoardButton = GetComponent<Button>();
        // Listeners are not cloned with a template, so each cell binds its own tap.
        BoardButton?.onClick.AddListener(HandleButtonClick);
    }

    public void HandleButtonClick()
    {
        if (isATilePlacedAtThisPosition || !IsAtLeastOneNeighbourFilled())
        {
            var reason = isATilePlacedAtThisPosition ? CellTapRefusal.CellTaken : CellTapRefusal.NoLaidNeighbour;
            GameBoardMgr.Required.RefuseCellTap(this, reason);
            return;
        }
        TilePlacementMgr.Required.IntialiazeTilePlacement(this);
    }

    public void UpdateBoardTile(bool IsTilePlacedOnThis, ArtTile? tilePlaced)
    {
        isATilePlacedAtThisPosition = IsTilePlacedOnThis;
        TileOnThisBoardTile = tilePlaced;
    }

    public void SwitchGameBoardButton(bool isOn)
    {
        if (BoardButton is not null) BoardButton.interactable = isOn;
    }

    public bool IsAtLeastOneNeighbourFilled() => NeighboringBoardTiles.Any(n => n.isATilePlacedAtThisPosition);

    /// <summary>True only for a cell with four neighbours that all carry non-wild tiles.</summary>
    public bool AreAll4SidesNonWildTilesFilled()
    {
        int filled = 0;
        foreach (var neighbour in NeighboringBoardTiles)
        {
            if (!neighbour.isATilePlacedAtThisPosition || neighbour.TileOnThisBoardTile is null
                || neighbour.TileOnThisBoardTile.TileInfo.isBalckAndWhite)
                return false;
            filled++;
        }
        return filled == 4;
    }

    public GameBoardTile? GetAnUnfilledNeighbourTile() =>
        NeighboringBoardTiles.FirstOrDefault(n => !n.isATilePlacedAtThisPosition);

    /// <summary>The cell's centre in world space: the camera's view of its centre on screen.</summary>
    public Vector3 GetWorldPosition()
    {
        var rect = GetComponent<RectTransform>()!.screenRect;
        var camera = Camera.MainOf(world);
        if (camera is null) return Vector3.Zero;
        var p = camera.ScreenToWorldPoint(rect.center);
        return new Vector3(p.X, p.Y, 0f);
    }

    public override string ToString() => $"cell [{Row}, {Column}]";
}
