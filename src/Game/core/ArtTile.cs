using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>
/// A tile object: its record, its background and foreground sprites, and its edge sensors. It judges whether it
/// may lie where it lies, side by side, recognises a shape match and recolours itself by colour name.
/// </summary>
public sealed class ArtTile : Component
{
    public SpriteRenderer? __backgroundSpriteRenderer;
    public SpriteRenderer? __foregroundSpriteRenderer;
    public TileEdgeColorMatchChecker[] __myTileEdgeColorMatchCheckers = Array.Empty<TileEdgeColorMatchChecker>();
    public GameBoardTile? itsGameBoardTileScript;

    public List<TileEdgeColorMatchChecker> _curNorthTileEdgeColorMatchCheckers = new();
    public List<TileEdgeColorMatchChecker> _curEastTileEdgeColorMatchCheckers = new();
    public List<TileEdgeColorMatchChecker> _curSouthTileEdgeColorMatchCheckers = new();
    public List<TileEdgeColorMatchChecker> _curWestTileEdgeColorMatchCheckers = new();

    public TileData TileInfo = new();

    /// <summary>While false, the tile's sensors ignore every contact.</summary>
    public bool IsArtTilePlacedOnBoard;

    /// <summary>Set on the clone deck of the biased dealing: a failed test there lights no marker.</summary>
    public bool IsThisPartOfBaisedTileFinder;

    // A copy arrives with the list already re-pointed at its own sensors; walking the tree again for each of the
    // hundreds of deck copies the scene makes is most of what building the decks costs.
    protected override void Awake()
    {
        if (!HoldsOwnSensors()) CollectSensors();
    }

    private bool HoldsOwnSensors()
    {
        if (__myTileEdgeColorMatchCheckers.Length == 0) return false;
        foreach (var sensor in __myTileEdgeColorMatchCheckers)
            if (sensor is null || sensor.IsDestroyed || sensor.gameObject.GetComponentInParent<ArtTile>() != this) return false;
        return true;
    }

    /// <summary>Every sensor of the tile in hierarchy order: the background's first, then the foreground's.</summary>
    public void CollectSensors() =>
        __myTileEdgeColorMatchCheckers = GetComponentsInChildren<TileEdgeColorMatchChecker>(includeInactive: true).ToArray();

    // The record belongs to the tile: a copy gets its own.
    protected override void OnCloned(CloneMap map) => TileInfo = TileInfo.Copy();

    public bool IsTilePlaceable() => CanPlaceMeAtCurLocation();

    /// <summary>All four sides are tested, even after a failure, so every failing side lights its markers.</summary>
    public bool CanPlaceMeAtCurLocation()
    {
        UpdateDirectionallySortedLists();
        bool east = CheckDirectionIsPlaceable(_curEastTileEdgeColorMatchCheckers);
        bool west = CheckDirectionIsPlaceable(_curWestTileEdgeColorMatchCheckers);
        bool north = CheckDirectionIsPlaceable(_curNorthTileEdgeColorMatchCheckers);
        bool south = CheckDirectionIsPlaceable(_curSouthTileEdgeColorMatchCheckers);
        return east && west && north && south;
    }

    public void UpdateDirectionallySortedLists()
    {
        // Refilled in place: the clone deck judges its two hundred tiles after every biased step.
        _curNorthTileEdgeColorMatchCheckers.Clear();
        _curEastTileEdgeColorMatchCheckers.Clear();
        _curSouthTileEdgeColorMatchCheckers.Clear();
        _curWestTileEdgeColorMatchCheckers.Clear();
        foreach (var sensor in __myTileEdgeColorMatchCheckers)
        {
            var list = sensor.CurDirOrientation switch
            {
                TileEdgeColorMatchChecker.Directions.North => _curNorthTileEdgeColorMatchCheckers,
                TileEdgeColorMatchChecker.Directions.East => _curEastTileEdgeColorMatchCheckers,
                TileEdgeColorMatchChecker.Directions.South => _curSouthTileEdgeColorMatchCheckers,
                _ => _curWestTileEdgeColorMatchCheckers,
            };
            list.Add(sensor);
        }
    }

    /// <summary>A side passes when it has no sensor or one of its sensors is legal.</summary>
    public bool CheckDirectionIsPlaceable(List<TileEdgeColorMatchChecker> sensors)
    {
        if (SidePasses(sensors, s => s.IsLegalToPlaceTileEdge())) return true;
        if (!IsThisPartOfBaisedTileFinder)
            foreach (var sensor in sensors) sensor.HandleUnplacableSide();
        return false;
    }

    /// <summary>The side rule with legality given from outside: every side passes, lighting nothing.</summary>
    /// <remarks>
    /// A sensor's side is fixed when the tile is built, so the sides are read straight from the sensors: the
    /// search asks this for every hand tile, turn and open cell, and leaves the tile's placement lists alone.
    /// </remarks>
    public bool WouldBePlaceable(Func<TileEdgeColorMatchChecker, bool> isLegal) =>
        WouldBePlaceable(isLegal, static (isLegal, sensor, _) => isLegal(sensor));

    /// <summary>The same rule, legality given with the sensor's index among the tile's sensors and a state.</summary>
    /// <remarks>Sides are taken in the order their first sensor comes, each until a legal sensor is found.</remarks>
    public bool WouldBePlaceable<TState>(TState state, Func<TState, TileEdgeColorMatchChecker, int, bool> isLegal)
    {
        var sensors = __myTileEdgeColorMatchCheckers;
        for (int first = 0; first < sensors.Length; first++)
        {
            var side = sensors[first].CurDirOrientation;
            if (SideComesEarlier(sensors, first, side)) continue;
            bool passes = false;
            for (int i = first; i < sensors.Length && !passes; i++)
                passes = sensors[i].CurDirOrientation == side && isLegal(state, sensors[i], i);
            if (!passes) return false;
        }
        return true;
    }

    private static bool SideComesEarlier(TileEdgeColorMatchChecker[] sensors, int index, TileEdgeColorMatchChecker.Directions side)
    {
        for (int i = 0; i < index; i++)
            if (sensors[i].CurDirOrientation == side) return true;
        return false;
    }

    private static bool SidePasses(List<TileEdgeColorMatchChecker> sensors, Func<TileEdgeColorMatchChecker, bool> isLegal) =>
        sensors.Count == 0 || sensors.Any(isLegal);

    /// <summary>True at the first sensor whose last contact belongs to a tile of the same element type.</summary>
    public bool IsShapeAMatch() =>
        __myTileEdgeColorMatchCheckers.Any(s =>
            s.OtherTileEdgeColorMatchChecker?.ThisArtTileScript is { } other && other.TileInfo.MyTileType == TileInfo.MyTileType);

    public void ResetTriggers()
    {
        foreach (var sensor in __myTileEdgeColorMatchCheckers) sensor.ResetTrigger();
    }

    public void UpdateTilePlacedAt(GameBoardTile placedBoardTile)
    {
        itsGameBoardTileScript = placedBoardTile;
        placedBoardTile.UpdateBoardTile(true, this);
    }

    public void DetachThisFromBoard() => itsGameBoardTileScript?.UpdateBoardTile(false, null);

    /// <summary>Takes each colour from the current palette by name; a name the palette lacks keeps its colour.</summary>
    public void UpdateTileColors()
    {
        var background = TileInfo.Background.Color;
        var foreground = TileInfo.Foreground.Color;
        var palette = ConfigMgr.Required.CurrentColorPallet;
        foreach (var entry in palette)
        {
            if (entry.ColorName == TileInfo.Foreground.ColorName) foreground = entry.Color;
            if (entry.ColorName == TileInfo.Background.ColorName) background = entry.Color;
        }
        ChangeColors(background, foreground);
    }

    public void ChangeColors(Color BgColor, Color FgColor)
    {
        if (__backgroundSpriteRenderer is not null) __backgroundSpriteRenderer.color = BgColor;
        TileInfo.Background.Color = BgColor;
        if (__foregroundSpriteRenderer is not null) __foregroundSpriteRenderer.color = FgColor;
        TileInfo.Foreground.Color = FgColor;
        foreach (var sensor in __myTileEdgeColorMatchCheckers) sensor.UpdateEdgeColor();
    }

    public override string ToString() => $"{name} {TileInfo}";
}
