using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Engine.Ui.Events;

namespace Tessera.Game.Palettes;

/// <summary>
/// A picture of colours the player presses or drags on to pick the colour under the pointer; a marker shows the
/// picked spot, and the colour item above it takes the colour. Pixels more see-through than
/// <see cref="alphaTolerancy"/> allows are not picked. The picture is painted at the size it is shown.
/// </summary>
public sealed class ColorPicker : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler, ICursorShapeSource
{
    /// <summary>True while the pointer is over the picture, or a press begun on it is held; picking works only then.</summary>
    public bool isDraggable;

    public Color pickedColor = Color.White;

    /// <summary>The marker that shows the picked spot; a child of the picture.</summary>
    public GameObject? pickerObj;

    /// <summary>How see-through (0 to 255) a pixel may be and still count.</summary>
    public int alphaTolerancy;

    /// <summary>The image that shows the picture; its texture is what is sampled.</summary>
    public RawImage? Picture;

    /// <summary>The part of the marker that shows the picked colour.</summary>
    public Image? MarkerSwatch;

    /// <summary>The largest side the picture is painted at, in pixels; a bigger one is drawn scaled.</summary>
    public const int MaxPictureSide = 2048;

    private bool _held;

    /// <summary>A crosshair over the picture: a press picks the point under it.</summary>
    public CursorShape cursorShape => CursorShape.Crosshair;

    public void OnEnter() => isDraggable = true;

    public void OnExit()
    {
        // A drag begun on the picture keeps picking when it slips past the edge, at the edge.
        if (!_held) isDraggable = false;
    }

    public void OnPointerEnter(PointerEventData eventData) => OnEnter();

    public void OnPointerExit(PointerEventData eventData) => OnExit();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _held = true;
        OnClick(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        isDraggable = eventData.pointerEnter is { } over && Picture is not null && IsOnPicture(over);
    }

    // The marker follows from the first move, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => OnClick(eventData.position);

    protected override void OnDisable()
    {
        _held = false;
        isDraggable = false;
    }

    /// <summary>Picks the pixel under a screen position (clamped inside the picture) and tells the colour item.</summary>
    public void OnClick(Vector2 position)
    {
        if (!isDraggable || Picture is null) return;
        var texture = EnsurePicture();
        var area = Picture.rectTransform.screenRect;
        if (area.width <= 0f || area.height <= 0f) return;
        var fraction = new Vector2(
            Math.Clamp((position.X - area.x) / area.width, 0f, 1f),
            Math.Clamp((position.Y - area.y) / area.height, 0f, 1f));
        var pixel = PixelAt(texture, fraction);
        if (Passes(pixel))
        {
            pickedColor = pixel;
            PlaceMarker(fraction);
        }
        gameObject.GetComponentInParent<ColorPickCustom>()?.HandleColorChangeByColorPicker();
    }

    /// <summary>Puts the marker on the spot of the picture whose colour is nearest <paramref name="color"/>, and takes that colour as picked.</summary>
    public void ShowColor(Color color)
    {
        if (Picture is null) return;
        var texture = EnsurePicture();
        int step = Math.Max(1, Math.Min(texture.width, texture.height) / 96);
        float best = float.MaxValue;
        var at = new Vector2(0.5f);
        for (int y = 0; y < texture.height; y += step)
            for (int x = 0; x < texture.width; x += step)
            {
                var p = texture.GetPixel(x, y);
                if (!Passes(p)) continue;
                float d = (p.r - color.r) * (p.r - color.r) + (p.g - color.g) * (p.g - color.g) + (p.b - color.b) * (p.b - color.b);
                if (d < best) { best = d; at = new Vector2((x + 0.5f) / texture.width, (y + 0.5f) / texture.height); }
            }
        PlaceMarker(at);
        pickedColor = color;
        if (MarkerSwatch is not null) MarkerSwatch.color = color.WithAlpha(1f);
    }

    protected override void Start()
    {
        // The initial pick: the colour under the marker where the layout put it.
        if (Picture is null || pickerObj?.GetComponent<RectTransform>() is not { } marker) return;
        var texture = EnsurePicture();
        var area = Picture.rectTransform.rect;
        if (area.width <= 0f || area.height <= 0f) return;
        var local = marker.anchoredPosition;
        var fraction = new Vector2(Math.Clamp(local.X / area.width, 0f, 1f), Math.Clamp(local.Y / area.height, 0f, 1f));
        var pixel = PixelAt(texture, fraction);
        if (Passes(pixel)) pickedColor = pixel;
    }

    // Painted again when the picture is shown at another size, so one texture pixel is one screen pixel.
    protected override void LateUpdate()
    {
        if (Picture is not null) EnsurePicture();
    }

    private Texture EnsurePicture()
    {
        var picture = Picture!;
        var shown = picture.rectTransform.screenRect;
        int w = Math.Clamp((int)MathF.Round(shown.width), 16, MaxPictureSide);
        int h = Math.Clamp((int)MathF.Round(shown.height), 16, MaxPictureSide);
        if (picture.texture is { } current && current.width == w && current.height == h) return current;
        picture.texture?.Release();
        picture.texture = ColorPicture.Paint(w, h);
        return picture.texture;
    }

    /// <summary>The pixel at a fraction of the picture, its rows from the top as drawn, clamped inside it.</summary>
    public static Color PixelAt(Texture texture, Vector2 fraction)
    {
        int x = Math.Clamp((int)MathF.Floor(fraction.X * texture.width), 0, texture.width - 1);
        int y = Math.Clamp((int)MathF.Floor(fraction.Y * texture.height), 0, texture.height - 1);
        return texture.GetPixel(x, y);
    }

    private bool Passes(Color pixel) => pixel.a * 255f >= 255 - Math.Clamp(alphaTolerancy, 0, 255) - 0.001f;

    private void PlaceMarker(Vector2 fraction)
    {
        if (Picture is null || pickerObj?.GetComponent<RectTransform>() is not { } marker) return;
        var area = Picture.rectTransform.rect;
        marker.anchorMin = marker.anchorMax = Vector2.Zero;
        marker.anchoredPosition = new Vector2(fraction.X * area.width, fraction.Y * area.height);
        if (MarkerSwatch is not null) MarkerSwatch.color = pickedColor.WithAlpha(1f);
    }

    private bool IsOnPicture(GameObject over)
    {
        for (var t = over.transform; t is not null; t = t.parent)
            if (t.gameObject == gameObject) return true;
        return false;
    }
}
