using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The answers to taps on the board: the hint that says why a tap laid nothing, the frame that shakes around its
/// cell, and the template of the "+1" of a shape match. On a banner layer over the board and its tiles, below every
/// screen; nothing on it takes a tap.
/// </summary>
public static class TapFeedbackLayout
{
    private const float FrameWidth = 4f, FrameRim = 2f;

    public static TapFeedback Build(World world)
    {
        var canvas = UiKit.Canvas(world, "TapFeedbackCanvas", CanvasOrder.TapFeedback);
        var feedback = canvas.gameObject.AddComponent<TapFeedback>();
        feedback.Layer = canvas;

        // A dark pill with light words: it reads over every tile colour.
        var hint = UiKit.Panel(canvas, "TapHint", Theme.Track.WithAlpha(0.92f));
        hint.raycastTarget = false;
        var text = UiKit.Label(hint, "Text", "", Theme.CaptionSize, Theme.Ink);
        feedback.Hint = hint.rectTransform;
        feedback.HintText = text;
        feedback.HintGroup = hint.gameObject.AddComponent<CanvasGroup>();
        feedback.HintHeight = 40f;
        feedback.HintPadding = 16f;
        hint.gameObject.SetActive(false);

        feedback.ShakeFrame = Frame(canvas);
        feedback.ShakeFrame.gameObject.SetActive(false);

        // A bright rim round a dark face, like the shake's frame, so the mark stands out on any tile.
        var mark = UiKit.Panel(canvas, "PlusOne", Theme.SelectionFrame);
        mark.raycastTarget = false;
        mark.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(72f, 48f));
        var face = UiKit.Panel(mark, "Face", Theme.Track);
        face.raycastTarget = false;
        face.rectTransform.Stretch(FrameRim);
        UiKit.Label(mark, "Text", TapFeedback.PlusOneText, Theme.LargeSize, Theme.SelectionFrame);
        mark.gameObject.AddComponent<CanvasGroup>();
        mark.gameObject.SetActive(false);
        feedback.PlusOneTemplate = mark.rectTransform;
        return feedback;
    }

    // Four bright bars on a dark rim, so the frame shows on a light tile and on the dark board alike.
    private static RectTransform Frame(Canvas canvas)
    {
        var frame = UiKit.Element(canvas, "TapShake");
        foreach (var (name, colour, inset) in new[] { ("Rim", Theme.Track, -FrameRim), ("Bars", Theme.SelectionFrame, 0f) })
        {
            var layer = UiKit.Element(frame, name);
            layer.Stretch(inset);
            float width = FrameWidth + (inset < 0f ? 2f * FrameRim : 0f);
            Bar(layer, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, width));
            Bar(layer, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -width), new Vector2(0f, 0f));
            Bar(layer, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(width, 0f));
            Bar(layer, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-width, 0f), new Vector2(0f, 0f));

            void Bar(RectTransform parent, string bar, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
            {
                var image = UiKit.Panel(parent, bar, colour);
                image.raycastTarget = false;
                image.rectTransform.anchorMin = anchorMin;
                image.rectTransform.anchorMax = anchorMax;
                image.rectTransform.offsetMin = offsetMin;
                image.rectTransform.offsetMax = offsetMax;
            }
        }
        return frame;
    }
}
