using System.Numerics;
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
/// root. A clickable one takes taps on its whole square; the pointer over it shows a light hover frame, inset
/// by <c>hoverInset</c>, and a press sinks the artwork: its colours never change under the pointer, only a
/// withdrawn tile is dimmed. Over the artwork lie the tile's two colour symbols while that setting is on. The
/// artwork is inset from the button's edge by <c>artInset</c> and the frame by <c>frameInset</c> (negative:
/// outside it), so the visible rim of the frame is the difference.
/// </remarks>
public static class TileButtonBuilder
{
    public static TileUI Build(Component parent, string name, bool clickable, Color frameColor, float frameInset, float artInset,
        float hoverInset = 0f)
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
        var symbols = Symbols(root, foreground.rectTransform);

        Button? button = null;
        if (clickable)
        {
            button = root.gameObject.AddComponent<Button>();
            button.targetGraphic = background;
            button.colors = button.colors with
            {
                normalColor = Color.White,
                highlightedColor = Color.White,
                pressedColor = Color.White,
                disabledColor = Theme.TileWithdrawn,
            };
            var hover = root.gameObject.AddComponent<TileButtonHover>();
            hover.TargetButton = button;
            hover.MakeFrame = buttonRoot => HoverFrame(buttonRoot, hoverInset);
            hover.Art = [background.rectTransform, foreground.rectTransform];
            hover.ArtInset = artInset;
            hover.PressDepth = Theme.TilePressDepth;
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

    // The colour symbols lie over the foreground, in the artwork's element, made when the setting first shows them.
    private static TileButtonSymbols Symbols(RectTransform root, RectTransform art)
    {
        var symbols = root.gameObject.AddComponent<TileButtonSymbols>();
        symbols.Art = art;
        symbols.WithdrawnTint = Theme.TileWithdrawn;
        return symbols;
    }

    // Four bars along the inside of the inset rectangle, drawn over the artwork's surroundings, not the artwork:
    // the frame is the root's last child, after the artwork.
    private static GameObject HoverFrame(RectTransform root, float inset)
    {
        var frame = UiKit.Element(root, "HoverFrame");
        frame.Stretch(inset);
        float w = Theme.TileHoverFrameWidth;
        foreach (var (name, min, max, offMin, offMax) in new (string, Vector2, Vector2, Vector2, Vector2)[]
        {
            ("Top", new(0f, 0f), new(1f, 0f), Vector2.Zero, new(0f, w)),
            ("Bottom", new(0f, 1f), new(1f, 1f), new(0f, -w), Vector2.Zero),
            ("Left", new(0f, 0f), new(0f, 1f), new(0f, w), new(w, -w)),
            ("Right", new(1f, 0f), new(1f, 1f), new(-w, w), new(0f, -w)),
        })
        {
            var bar = UiKit.Panel(frame, name, Theme.TileHoverFrame);
            bar.raycastTarget = false;
            bar.rectTransform.anchorMin = min;
            bar.rectTransform.anchorMax = max;
            bar.rectTransform.offsetMin = offMin;
            bar.rectTransform.offsetMax = offMax;
        }
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }
}
