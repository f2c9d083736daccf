using Tessera.Engine.Core;
using Tessera.Engine.Physics;

namespace Tessera.Game.Core;

/// <summary>Maintenance: makes the sensors of every Fire tile of a deck match those of one reference Fire tile.</summary>
public sealed class PrefabsModifyingScript : Component
{
    public GameObject? OriginalTileDeckPrfab;
    public GameObject? FireTileBG, FireTileFG;
    public List<BoxTrigger2D> FireBGColliders = new(), FireFGColliders = new();
    public List<GameObject> AllBackgrounds = new(), AllForegrounds = new();

    protected override void Start()
    {
        if (OriginalTileDeckPrfab is null || FireTileBG is null || FireTileFG is null) return;
        foreach (var child in OriginalTileDeckPrfab.transform.children)
        {
            var art = child.gameObject.GetComponent<ArtTile>();
            if (art is null || art.TileInfo.MyTileType != TileData.TileTypes.Fire || child.childCount < 2) continue;
            AllBackgrounds.Add(child.GetChild(0).gameObject);
            AllForegrounds.Add(child.GetChild(1).gameObject);
        }
        FireBGColliders = FireTileBG.GetComponentsInChildren<BoxTrigger2D>(includeInactive: true);
        FireFGColliders = FireTileFG.GetComponentsInChildren<BoxTrigger2D>(includeInactive: true);
        CopyShapes(AllBackgrounds, FireBGColliders);
        CopyShapes(AllForegrounds, FireFGColliders);
    }

    // Index by index: every Fire tile is expected to have the reference tile's sensors in the same order.
    private static void CopyShapes(List<GameObject> targets, List<BoxTrigger2D> reference)
    {
        foreach (var target in targets)
        {
            var boxes = target.GetComponentsInChildren<BoxTrigger2D>(includeInactive: true);
            for (int i = 0; i < boxes.Count && i < reference.Count; i++)
            {
                boxes[i].offset = reference[i].offset;
                boxes[i].size = reference[i].size;
            }
        }
    }
}
