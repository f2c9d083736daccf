using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>One tile button: the same class serves the picker, the all-tiles list and the hand.</summary>
/// <remarks>
/// A button is free, selected (framed in <see cref="SelectedFrameColor"/>) or withdrawn (not interactable,
/// framed in <see cref="DisabledFrameColor"/>) while its tile is out of the pool. Every element is optional: an
/// entry without a frame or a button keeps its state all the same and shows what it has.
/// </remarks>
public sealed class TileUI : Component
{
    public Button? ThisButton;
    public Image? BgImage;
    public Image? FgImage;

    /// <summary>The frame around the tile, an element with an image; shown for a selected or a withdrawn tile.</summary>
    public GameObject? SelectedFrame;

    // The frame's tints; the scene's tile-button builder gives them from the theme.
    public Color DisabledFrameColor;
    public Color SelectedFrameColor;

    /// <summary>The record of the tile shown, shared with the deck tile it came from.</summary>
    public TileData? TileInfo;

    /// <summary>The deck tile this button shows; a placement lays a clone of it.</summary>
    public GameObject? TileObject;

    private bool isSelected;
    private bool _isWithdrawn;

    public bool IsSelected => isSelected;

    /// <summary>True while the tile is out of the pool and the button cannot be picked.</summary>
    public bool IsWithdrawn => _isWithdrawn;

    /// <summary>The picker's tap: deselects a selected tile, or selects a free one while the owned count allows.</summary>
    public void HandleTileUIButtonClick()
    {
        var picker = TilePickerMgr.Required;
        if (TileInfo is null || _isWithdrawn) return;
        if (isSelected)
        {
            DeselectThisTile();
            picker.RemoveFromCurrentlySelected(this);
        }
        else if (picker.CanUserMakeTheSelection(TileInfo.isBalckAndWhite))
        {
            SelectThisTile();
            picker.AddToCurrentlySelected(this);
        }
    }

    public void SelectThisTile()
    {
        isSelected = true;
        ShowFrame(SelectedFrameColor);
    }

    public void DeselectThisTile()
    {
        isSelected = false;
        SelectedFrame?.SetActive(false);
    }

    /// <summary>Withdraws the button: it stops reacting and shows the red frame; the selection flag is left alone.</summary>
    public void DeActivateThis()
    {
        _isWithdrawn = true;
        if (ThisButton is not null) ThisButton.interactable = false;
        DisabledFrameColor = DisabledFrameColor.WithAlpha(1f);
        ShowFrame(DisabledFrameColor);
    }

    public void ReActivateThis()
    {
        _isWithdrawn = false;
        if (ThisButton is not null) ThisButton.interactable = true;
        DeselectThisTile();
    }

    /// <summary>Withdraws the button and puts its tile into the hand.</summary>
    public void AddThisTileToAvailableTilesStack()
    {
        DeActivateThis();
        if (TileInfo is not null) AvailableTilesMgr.Required.AddTileByID(TileInfo.TileID);
    }

    /// <summary>Takes the record itself (not a copy) and shows its colours.</summary>
    public void UpdateTileInfo(TileData tileData)
    {
        TileInfo = tileData;
        ChangeColors(tileData.Background.Color, tileData.Foreground.Color);
    }

    /// <summary>Shows the colours and writes them into the record, which the deck tile may share.</summary>
    public void ChangeColors(Color BgColor, Color FgColor)
    {
        if (BgImage is not null) BgImage.color = BgColor;
        if (TileInfo is not null) TileInfo.Background.Color = BgColor;
        if (FgImage is not null) FgImage.color = FgColor;
        if (TileInfo is not null) TileInfo.Foreground.Color = FgColor;
    }

    public void ChangeImages(Sprite? bg, Sprite? fg)
    {
        if (BgImage is not null) BgImage.sprite = bg;
        if (FgImage is not null) FgImage.sprite = fg;
    }

    /// <summary>Takes each colour from the current palette by name; a name the palette lacks keeps its colour.</summary>
    public void UpdateUITileColors()
    {
        if (TileInfo is null) return;
        var background = TileInfo.Background.Color;
        var foreground = TileInfo.Foreground.Color;
        foreach (var entry in ConfigMgr.Required.CurrentColorPallet)
        {
            if (entry.ColorName == TileInfo.Foreground.ColorName) foreground = entry.Color;
            if (entry.ColorName == TileInfo.Background.ColorName) background = entry.Color;
        }
        ChangeColors(background, foreground);
    }

    private void ShowFrame(Color tint)
    {
        if (SelectedFrame is null) return;
        SelectedFrame.SetActive(true);
        if (SelectedFrame.GetComponent<Image>() is { } frame) frame.color = tint;
    }
}
