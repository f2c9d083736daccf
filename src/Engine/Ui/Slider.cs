using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked), set by pressing
/// or dragging along the slider. The fill is stretched to the value and the handle placed at it through their
/// anchors; <see cref="onValueChanged"/> runs only on a change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> onValueChanged { get; set; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, notify: true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0–1 of the range.</summary>
    public float normalizedValue
    {
        // Equal limits would divide by zero, so they read as 0. A reversed range works because
        // both differences change sign: limits 10 and 0 with value 7 give -3 / -10 = 0.3.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, as the limits can while they
        // are being set one at a time.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        newValue = Math.Clamp(newValue, lo, hi);
        // Halves round away from zero: 2.5 becomes 3, not 2 as with .NET's default rounding.
        if (_wholeNumbers) newValue = MathF.Round(newValue, MidpointRounding.AwayFromZero);
        // An unchanged value can still need new anchors: with a minimum of 0, raising the maximum
        // from 10 to 20 moves a value of 5 from 0.5 to 0.25.
        if (newValue == _value) { UpdateVisuals(); return; }
        _value = newValue;
        UpdateVisuals();
        // Comes last so that listeners read the new value; one that writes the same value back
        // ends at the equality check.
        if (notify) onValueChanged.Invoke(newValue);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on every move, so a control disabled during a drag stops changing.
        if (eventData.button == 0 && IsInteractable()) SetFromPointer(eventData.position);
    }

    // The value follows the pointer from the first move, not after a threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void SetFromPointer(Vector2 screenPoint)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that
        // rectangle too.
        var area = (_handleRect ?? _fillRect)?.parentRect ?? rectTransform;
        var local = area.ScreenToLocal(screenPoint);
        var r = area.rect;
        float t = _direction switch
        {
            Direction.LeftToRight => r.width == 0 ? 0 : (local.X - r.x) / r.width,
            Direction.RightToLeft => r.width == 0 ? 0 : (r.xMax - local.X) / r.width,
            Direction.TopToBottom => r.height == 0 ? 0 : (local.Y - r.y) / r.height,
            _ => r.height == 0 ? 0 : (r.yMax - local.Y) / r.height,
        };
        normalizedValue = t;
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = _direction is Direction.LeftToRight or Direction.RightToLeft;
        // Along the value's axis, where the value sits measured from the screen's top left.
        bool reversed = _direction is Direction.RightToLeft or Direction.BottomToTop;
        float at = reversed ? 1f - n : n;
        if (_fillRect is not null)
        {
            // RightToLeft at 0.25 gives a handle at 0.75 and a fill from 0.75 to 1.
            float from = reversed ? at : 0f, to = reversed ? 1f : at;
            _fillRect.anchorMin = horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            _fillRect.anchorMax = horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
        }
        if (_handleRect is not null)
        {
            _handleRect.anchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            _handleRect.anchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    /// <summary>
    /// The arrows along the slider's way step its value (a whole number, else a tenth of the range); the others
    /// move the focus on.
    /// </summary>
    public override bool OnMove(MoveDirection direction)
    {
        bool horizontal = _direction is Direction.LeftToRight or Direction.RightToLeft;
        if (horizontal != (direction is MoveDirection.Left or MoveDirection.Right)) return false;
        if (!IsInteractable()) return true;
        // Towards the right and towards the top of the screen the value grows, whatever way the slider runs.
        bool towardsEnd = direction is MoveDirection.Right or MoveDirection.Up;
        bool reversed = _direction is Direction.RightToLeft or Direction.TopToBottom;
        float step = _wholeNumbers ? 1f : (_max - _min) / 10f;
        value += towardsEnd != reversed ? step : -step;
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // The clone gets its own empty event, so listeners must be added to it separately.
        onValueChanged = new UiEvent<float>();
    }
}
