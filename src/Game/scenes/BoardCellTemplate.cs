using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The cell template: a square button with a recessed face, kept inactive and cloned for every cell; and the
/// template of the fit hint laid over a cell's face when a hint first shows there.
/// </summary>
public static class BoardCellTemplate
{
    public static GameObject Build(World world)
    {
        var cell = new GameObject(world, "GameBoardTile");
        // Switched off before the components are added, so the template is never active with a
        // button on it.
        cell.SetActive(false);
        cell.AddComponent<RectTransform>();
        var frame = cell.AddComponent<Image>();
        frame.color = Theme.CellFrame;
        var button = cell.AddComponent<Button>();
        button.targetGraphic = frame;
        // Disabled and normal share one tint, so a disabled cell looks like an idle one.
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
        return cell;
    }

    /// <summary>A cell's fit hint, to be cloned over the face of a cell: a frame, a fill and a turn arrow, all hidden.</summary>
    public static FitHintMark FitHint(World world, Transform templates)
    {
        var holder = new GameObject(world, "FitHintTemplate");
        holder.transform.SetParent(templates, worldPositionStays: false);
        holder.AddComponent<RectTransform>();
        var root = UiKit.Element(holder.GetComponent<RectTransform>()!, "FitHint");
        var mark = root.gameObject.AddComponent<FitHintMark>();
        var fill = UiKit.Panel(root, "Fill", Theme.FitHint.WithAlpha(Theme.FitHintFill));
        fill.rectTransform.Stretch(3f);
        var ring = UiKit.Panel(root, "Frame", Theme.FitHint);
        ring.sprite = FitHintArt.Frame(world);
        var arrow = UiKit.Panel(root, "TurnArrow", Theme.FitHint.WithAlpha(Theme.FitHintArrow));
        arrow.sprite = FitHintArt.TurnArrow(world);
        arrow.rectTransform.anchorMin = new System.Numerics.Vector2(0.3f);
        arrow.rectTransform.anchorMax = new System.Numerics.Vector2(0.7f);
        foreach (var image in new[] { fill, ring, arrow }) image.raycastTarget = false;
        root.gameObject.SetActive(false);
        (mark.Root, mark.Frame, mark.Fill, mark.TurnArrow) = (root.gameObject, ring, fill, arrow);
        mark.OnceTurnedFrameAlpha = Theme.FitHintOnceTurned;
        return mark;
    }
}
