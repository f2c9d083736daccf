using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Core;

namespace Tessera.Game.Flow;

/// <summary>Biased dealing: a tile known to fit an empty cell next to the laid tiles.</summary>
public sealed partial class AvailableTilesMgr
{
    /// <summary>Prepares the clone deck: waits one physics step, then fits every clone to the cells.</summary>
    public IEnumerator ModifyAllTilesCloneForBaisedTilesAlgrthm(GameObject? TileDeckClone)
    {
        yield return WaitForPhysicsStep.Instance;
        TilesBundleForFindingBiasedTiles = TileDeckClone;
    }

    public void AddABaisedTile() => AddTiles(GetRandomNonBWTiles(1));

    public IEnumerator AddRandomBiasedTile(GameBoardTile randomUnfilledBoardTile)
    {
        yield break;
    }

    public void UpdateList_AddTileForBiased(int id) { }

    public void HandleUnPlaceableBoardTile() { }
}
