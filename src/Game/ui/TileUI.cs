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
    public Image? BackgroundImage;
    public Image? ForegroundImage;

    public void DeActivateThis() => gameObject.SetActive(false);

    public void ReActivateThis() => gameObject.SetActive(true);

    public void ChangeImages(Sprite? background, Sprite? foreground)
    {
        if (BackgroundImage is not null) BackgroundImage.sprite = background;
        if (ForegroundImage is not null) ForegroundImage.sprite = foreground;
    }

    /// <summary>Takes the tile's record and shows its colours.</summary>
    public void UpdateTileInfo(TileData info)
    {
        TileInfo = info;
        if (BackgroundImage is not null) BackgroundImage.color = info.Background.Color;
        if (ForegroundImage is not null) ForegroundImage.color = info.Foreground.Color;
    }
}
