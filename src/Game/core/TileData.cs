namespace Tessera.Game.Core;

/// <summary>
/// One tile's record: element type, background and foreground colour with their names, the wild flag and the
/// id it got in deck order. Owned by its tile and copied with it when the tile is cloned.
/// </summary>
public sealed class TileData
{
    /// <summary>The element type of a tile; only equality of types matters to the rules.</summary>
    public enum TileTypes
    {
        WildEarth = 0,
        WildAir = 1,
        WildWater = 2,
        WildFire = 3,
        Earth = 4,
        Air = 5,
        Fire = 6,
        Water = 7,
    }

    public TileTypes MyTileType;
    public ColorAndName Background;
    public ColorAndName Foreground;
    public bool isBalckAndWhite;
    public int TileID;

    public TileData Copy() => (TileData)MemberwiseClone();

    public override string ToString() =>
        $"#{TileID} {MyTileType} {Background.ColorName}/{Foreground.ColorName}{(isBalckAndWhite ? " (wild)" : "")}";
}
