using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>Builds the one tile button the hand, the tile picker and the all-tiles list all show.</summary>
/// <remarks>
/// A tile button is a frame (hidden until the tile is selected or withdrawn, named as the picker grid's
/// listener expects) behind the tile's background and foreground artwork, with a <see cref="TileUI"/> on the
/// root. A clickable one takes taps on its whole square and tints its artwork on hover and press. The artwork
/// is inset from the button's edge by <c>artInset</c> and the frame by <c>frameInset</c> (negative: outside
/// it), so the visible rim of the frame is the difference.
/// </remarks>
public static class TileButtonBuilder
{
    public static TileUI Build(Component parent, string name, bool clickable, Color frameColor, float frameInset, float artInset)
    {
        var root = UiKit.Element(parent, name);
        if (clickable) root.gameObject.AddComponent<Image>().color = Color.Clear;
        var frame = UiKit.Panel(root, TileViewAspectChangeHandler.FrameName, frameColor);
        frame.raycastTarget = false;
        frame.rectTransform.Stretch(frameInset);
        frame.gameObject.SetActive(false);
        var background = UiKit.Panel(root, "Background", Color.White);
        background.rectTransform.Stretch(artInset);
        background.raycastTarget = false;
        var foreground = UiKit.Panel(root, "Foreground", Color.White);
        foreground.rectTransform.Stretch(artInset);
        foreground.raycastTarget = false;

        Button? button = null;
        if (clickable)
        {
            button = root.gameObject.AddComponent<Button>();
            button.targetGraphic = background;
            button.colors = button.colors with
            {
                normalColor = Color.White,
                highlightedColor = Theme.TileHover,
                pressedColor = Theme.Pressed,
                disabledColor = Theme.TileWithdrawn,
            };
        }
        var tileUI = root.gameObject.AddComponent<TileUI>();
        tileUI.ThisButton = button;
        tileUI.BgImage = background;
        tileUI.FgImage = foreground;
        tileUI.SelectedFrame = frame.gameObject;
        tileUI.SelectedFrameColor = Theme.PickedFrame;
        tileUI.DisabledFrameColor = Theme.WithdrawnFrame;
        return tileUI;
    }
}
