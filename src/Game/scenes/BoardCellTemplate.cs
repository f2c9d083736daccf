/*
 * Builds the inactive cell that others clone: the outer frame is the button's target and takes the
 * taps, while the face on top of it is only drawn.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Game.Scenes;

/// <summary>The cell template: a square button with a recessed face, kept inactive and cloned for every cell.</summary>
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
}
