using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The tile picker's one-line key to its frames: a small framed square per state of a tile button, and its name.</summary>
public static class TilePickerLegend
{
    public const string FreeText = "Free to pick", SelectedText = "Selected", WithdrawnText = "In your hand or laid";

    private const float Swatch = 20f, Rim = 3f;

    // A neutral stand-in for a tile's colours, so only the frame tells the states apart.
    private static readonly Color SwatchTile = Color.FromBytes(150, 156, 172);

    /// <summary>The row, filling <paramref name="parent"/>: its entries side by side from the left.</summary>
    public static RectTransform Build(Component parent, string name)
    {
        var row = UiKit.Element(parent, name);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = true;
        layout.spacing = 6f;
        layout.childAlignment = TextAlign.MiddleLeft;

        Entry(row, "Free", FreeText, frame: null, Color.White);
        Gap(row);
        Entry(row, "Selected", SelectedText, Theme.PickedFrame, Color.White);
        Gap(row);
        Entry(row, "Withdrawn", WithdrawnText, Theme.WithdrawnFrame, Theme.TileWithdrawn);
        return row;
    }

    private static void Entry(RectTransform row, string name, string text, Color? frame, Color tint)
    {
        // The swatch is a fixed square in a cell as tall as the row, centred in it.
        var cell = UiKit.Element(row, name + "Swatch");
        cell.gameObject.AddComponent<LayoutElement>().preferredWidth = Swatch;
        var square = UiKit.Element(cell, "Square");
        square.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Swatch, Swatch));
        if (frame is { } rim) UiKit.Panel(square, "Frame", rim).raycastTarget = false;
        var tile = UiKit.Panel(square, "Tile", SwatchTile * tint);
        tile.raycastTarget = false;
        tile.rectTransform.Stretch(Rim);

        var label = UiKit.Label(row, name + "Label", text, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleLeft);
        label.wrap = false;
    }

    private static void Gap(RectTransform row) =>
        UiKit.Element(row, "Gap").gameObject.AddComponent<LayoutElement>().preferredWidth = 12f;
}
