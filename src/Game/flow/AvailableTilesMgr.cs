using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The hand of available tiles, the pool they are dealt from, swaps and the hand's undo.</summary>
public sealed class AvailableTilesMgr : Controller<AvailableTilesMgr>
{
    /// <summary>Prepares the hand: one physics step for the clone deck, then the opening hand.</summary>
    public IEnumerator IntializeThis(List<GameObject> allTiles, GameObject? tileDeckClone, List<TileUI>? allTilesUI)
    {
        yield return WaitForPhysicsStep.Instance;
    }

    public void UndoPreviousStep() { }
}
