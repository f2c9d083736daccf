using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Game.Ui;

/// <summary>One tile button: the same class serves the picker, the all-tiles list and the hand.</summary>
public sealed class TileUI : Component
{
    /// <summary>The deck tile this button shows; a placement lays a clone of it.</summary>
    public GameObject? TileObject;

    /// <summary>The record of the tile shown.</summary>
    public TileData? TileInfo;

    /// <summary>The images that show the tile's background and foreground artwork.</summary>
    public Image? BgImage;
    public Image? FgImage;

    public void DeActivateThis() => gameObject.SetActive(false);

    public void ReActivateThis() => gameObject.SetActive(true);

    public void ChangeImages(Sprite? background, Sprite? foreground)
    {
        if (BgImage is not null) BgImage.sprite = background;
        if (FgImage is not null) FgImage.sprite = foreground;
    }

    /// <summary>Takes the tile's record and shows its colours.</summary>
    public void UpdateTileInfo(TileData info)
    {
        TileInfo = info;
        if (BgImage is not null) BgImage.color = info.Background.Color;
        if (FgImage is not null) FgImage.color = info.Foreground.Color;
    }
}
