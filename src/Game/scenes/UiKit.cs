using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>Small builders the scene layouts use to make canvases, panels, texts and buttons.</summary>
public static class UiKit
{
    /// <summary>The size every layout is designed at; canvases scale from it to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 800f);

    public static Canvas Canvas(World world, string name, int sortingOrder)
    {
        var go = new GameObject(world, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, filling it until placed otherwise.</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var go = new GameObject(parent.world, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Panel(Component parent, string name, Color color)
    {
        var image = Element(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(Component parent, string name, string text, float fontSize, Color color, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = Element(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with a background image and a centred label.</summary>
    public static Button Button(Component parent, string name, string text, float fontSize, Color background, Color textColor)
    {
        var image = Panel(parent, name, background);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(image, "Label", text, fontSize, textColor);
        return button;
    }
}
