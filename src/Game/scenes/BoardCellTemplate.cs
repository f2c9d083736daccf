using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The cell template: a square button with a recessed face and its fit hint (hidden), kept inactive and cloned
/// for every cell.
/// </summary>
public static class BoardCellTemplate
{
    public static GameObject Build(World world)
    {
        var cell = new GameObject(world, "GameBoardTile");
        cell.SetActive(false);
        cell.AddComponent<RectTransform>();
        var frame = cell.AddComponent<Image>();
        frame.color = Theme.CellFrame;
        var button = cell.AddComponent<Button>();
        button.targetGraphic = frame;
        button.colors = button.colors with
        {
            normalColor = Color.White,
            highlightedColor = Theme.CellHover,
            pressedColor = Theme.Pressed,
            disabledColor = Color.White,
        };
        cell.AddComponent<GameBoardTile>();

        var face = UiKit.Panel(frame, "Face", Theme.CellFace);
        face.rectTransform.Stretch(1.5f);
        face.raycastTarget = false;
        FitHint(cell, frame);
        return cell;
    }

    // Over the face, under the tile that may be laid there: drawn only on empty cells, in the hint's own colour.
    private static void FitHint(GameObject cell, Image frame)
    {
        var mark = cell.AddComponent<FitHintMark>();
        var root = UiKit.Element(frame, "FitHint");
        var fill = UiKit.Panel(root, "Fill", Theme.FitHint.WithAlpha(Theme.FitHintFill));
        fill.rectTransform.Stretch(3f);
        var ring = UiKit.Panel(root, "Frame", Theme.FitHint);
        ring.sprite = FitHintArt.Frame(cell.world);
        var arrow = UiKit.Panel(root, "TurnArrow", Theme.FitHint.WithAlpha(Theme.FitHintArrow));
        arrow.sprite = FitHintArt.TurnArrow(cell.world);
        arrow.rectTransform.anchorMin = new System.Numerics.Vector2(0.3f);
        arrow.rectTransform.anchorMax = new System.Numerics.Vector2(0.7f);
        foreach (var image in new[] { fill, ring, arrow }) image.raycastTarget = false;
        root.gameObject.SetActive(false);
        (mark.Root, mark.Frame, mark.Fill, mark.TurnArrow) = (root.gameObject, ring, fill, arrow);
        mark.OnceTurnedFrameAlpha = Theme.FitHintOnceTurned;
    }
}
