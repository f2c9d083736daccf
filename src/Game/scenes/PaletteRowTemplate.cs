/*
 * Builds one inactive palette row under the given templates parent and wires its swatches, name
 * label and button into the row's ColorPalletDisplay, leaving both texts blank;
 * PaletteScreensLayout hands the result to ColorPaletteMgr as its row prefab.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Palettes;

namespace Tessera.Game.Scenes;

/// <summary>The template of one row of the palettes list: four swatches, the palette's name and its buy or load button.</summary>
public static class PaletteRowTemplate
{
    public const int SwatchCount = 4;
    public const float Height = 64f;

    public static GameObject Build(RectTransform templates)
    {
        var row = UiKit.Panel(templates, "ColorPalletDisplayPanel", Theme.Track);
        row.raycastTarget = false;
        row.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(700f, Height));
        // The list's VerticalLayoutGroup controls child heights, so the row states its height here
        // as well as in its rectangle.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = Height;
        var display = row.gameObject.AddComponent<ColorPalletDisplay>();
        for (int i = 0; i < SwatchCount; i++)
        {
            var swatch = UiKit.Panel(row, "Swatch " + i, Theme.Card);
            swatch.raycastTarget = false;
            // A step of 48 with swatches 40 wide leaves gaps of 8; the four offsets are 32, 80,
            // 128 and 176.
            swatch.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(32f + i * 48f, 0f), new Vector2(40f, 40f));
            display.DisplayTilesImages.Add(swatch);
        }
        var name = UiKit.Label(row, "PalletName", "", Theme.ButtonSize, Theme.Ink, TextAlign.MiddleLeft);
        // The left inset follows SwatchCount: 32 + 4 * 48 + 12 = 236. The right inset of 200
        // covers the button's 176 plus its 16 margin, leaving 8 between.
        name.rectTransform.offsetMin = new Vector2(32f + SwatchCount * 48f + 12f, 0f);
        name.rectTransform.offsetMax = new Vector2(-200f, 0f);
        display.ColorPalletTextUI = name;
        var button = UiKit.Button(row, "UIButton", "", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        button.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(176f, 48f));
        display.UIButton = button;
        row.gameObject.SetActive(false);
        return row.gameObject;
    }
}
