using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Flow;

/// <summary>One hand button: the deck tile it stands for, its two artwork images and its selection frame.</summary>
public sealed class AvailableTile : Component
{
    public GameObject? TilePrefab;
    public Image? TileBGUIImage;
    public Image? TileFGImage;
    public Image? OnSelectedFrameImage;

    public void HandleAvailableTileButtonClick() { }

    public void SetOnSelectedImageVisibility(bool visible) => OnSelectedFrameImage?.gameObject.SetActive(visible);

    public void UpdateColors() { }

    public void ChangeColors(Color BgColor, Color FgColor) { }
}
