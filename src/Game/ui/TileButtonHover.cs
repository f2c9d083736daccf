using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Engine.Ui.Events;

namespace Tessera.Game.Ui;

/// <summary>
/// Hover and press on a tile button without touching its colours: in a colour-matching game a tint under the
/// pointer would misreport the tile. The pointer over a button that reacts shows a frame around it; a press
/// sinks the artwork a little into the frame.
/// </summary>
public sealed class TileButtonHover : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Button? TargetButton;

    /// <summary>The frame shown around the tile while the pointer is over it; made by <see cref="MakeFrame"/> when first needed.</summary>
    public GameObject? Frame;

    /// <summary>
    /// Makes the frame under the button's root. Most buttons are never under the pointer (a swap deals a new
    /// hand of copies), so the frame is made the first time it shows rather than copied with every button.
    /// </summary>
    public Func<RectTransform, GameObject>? MakeFrame;

    /// <summary>The artwork's layers, inset from the button by <see cref="ArtInset"/> (and more when pressed).</summary>
    public RectTransform[] Art = [];

    public float ArtInset;
    public float PressDepth;

    private bool _inside, _down;
    private (bool Framed, bool Pressed)? _shown;

    public bool IsFramed => _shown?.Framed ?? false;
    public bool IsPressed => _shown?.Pressed ?? false;

    public void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _down = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _down = false;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        _inside = false;
        _down = false;
        Refresh();
    }

    protected override void OnCloned(CloneMap map)
    {
        _inside = false;
        _down = false;
        _shown = null;
    }

    // The button can stop reacting under a still pointer (withdrawn, or a group above it switched off).
    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool reacts = _inside && (TargetButton?.IsInteractable() ?? true);
        var state = (Framed: reacts, Pressed: reacts && _down);
        if (_shown == state) return;
        _shown = state;
        if (state.Framed && Frame is null && MakeFrame is not null) Frame = MakeFrame(GetComponent<RectTransform>()!);
        Frame?.SetActive(state.Framed);
        float inset = ArtInset + (state.Pressed ? PressDepth : 0f);
        foreach (var art in Art) art.Stretch(inset);
    }
}
