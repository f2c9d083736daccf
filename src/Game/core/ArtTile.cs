using Tessera.Engine.Core;

namespace Tessera.Game.Core;

/// <summary>A tile object of the deck: its record, and (with edge matching) its sensors and artwork.</summary>
public sealed class ArtTile : Component
{
    public TileData TileInfo = new();

    protected override void OnCloned(CloneMap map) => TileInfo = TileInfo.Copy();
}
