using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// Moves its <see cref="content"/> inside its <see cref="viewport"/> (which clips it) by dragging and by the
/// mouse wheel, vertically and/or horizontally. Movement is free, clamped so no gap shows, or elastic: dragged
/// past the edge it stretches and then springs back over a few frames of game time; a released drag coasts
/// to a stop with <see cref="inertia"/>. Viewport and content are compared in canvas units, so no local scale
/// should sit between them.
/// </summary>
public sealed class ScrollRect : UiBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far the content may move past its bounds.</summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _velocity;

    public RectTransform? content { get; set; }

    private RectTransform? _viewport;
    /// <summary>The clipping area the content moves in; the scroll rect's own rectangle when null.</summary>
    public RectTransform? viewport { get => _viewport; set => SetLayoutProperty(ref _viewport, value); }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Roughly how many seconds an elastic spring-back takes.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed coasting content keeps after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    /// <summary>Runs with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> onValueChanged { get; set; } = new();

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => 1f - NormalizedAlong(1);
        set => SetNormalized(1, 1f - value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == 0) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || content is null || !IsActive()) return;
        _dragging = true;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        _pointerStart = View.ScreenToLocal(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _previousPosition = _contentStart;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || eventData.button != 0) return;
        var target = _contentStart + (View.ScreenToLocal(eventData.position) - _pointerStart);
        var offset = Offset(target - content.anchoredPosition);
        var bounded = target + offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the edge the content follows the pointer less and less (a rubber band).
            var size = View.rect.size;
            target = bounded - new Vector2(Rubber(offset.X, size.X), Rubber(offset.Y, size.Y));
        }
        else if (movementType == MovementType.Clamped) target = bounded;
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == 0) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !IsActive()) return;
        var wheel = eventData.scrollDelta;
        // A list that only moves sideways takes the ordinary wheel as sideways.
        if (horizontal && !vertical && wheel.X == 0) wheel = new Vector2(wheel.Y, 0);
        // Turning the wheel away from the user shows what lies above (or to the left): the content moves down (or right).
        var position = content.anchoredPosition + wheel * scrollSensitivity;
        if (movementType != MovementType.Unrestricted)
            position += Offset(Gate(position) - content.anchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = world.Time.deltaTime;
        if (dt <= 0f) return;
        var position = content.anchoredPosition;
        if (_dragging)
        {
            if (inertia) _velocity = Vector2.Lerp(_velocity, (position - _previousPosition) / dt, MathF.Min(1f, dt * 10f));
            _previousPosition = position;
            return;
        }
        var offset = Offset(Vector2.Zero);
        if (offset == Vector2.Zero && _velocity == Vector2.Zero) return;

        var next = position;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = Along(position, axis), o = Along(offset, axis), v = Along(_velocity, axis);
            if (movementType == MovementType.Elastic && o != 0f)
            {
                float rest = p + o;
                p = Spring(p, rest, ref v, MathF.Max(0.0001f, elasticity), dt);
                // Close enough and slow enough: settle exactly on the edge.
                if (MathF.Abs(p - rest) < 0.05f && MathF.Abs(v) < 1f) { p = rest; v = 0f; }
            }
            else if (inertia)
            {
                v *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else v = 0f;
            next = With(next, axis, p);
            _velocity = With(_velocity, axis, v);
        }
        if (movementType == MovementType.Clamped) next += Offset(Gate(next) - position);
        SetContentPosition(next);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        onValueChanged = new UiEvent<Vector2>();
        _dragging = false;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        position = Gate(position);
        if (position == content.anchoredPosition) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the current position on the axes that do not scroll.</summary>
    private Vector2 Gate(Vector2 position)
    {
        var current = content?.anchoredPosition ?? position;
        return new Vector2(horizontal ? position.X : current.X, vertical ? position.Y : current.Y);
    }

    /// <summary>The content's rectangle, grown to the viewport's size about its pivot when smaller.</summary>
    private Rect ContentBounds(Rect view)
    {
        var c = content!.rect;
        var pivot = content.pivot;
        float x = c.x, y = c.y, w = c.width, h = c.height;
        if (w < view.width) { x -= (view.width - w) * pivot.X; w = view.width; }
        if (h < view.height) { y -= (view.height - h) * pivot.Y; h = view.height; }
        return new Rect(x, y, w, h);
    }

    /// <summary>The correction that brings the content, moved by <paramref name="delta"/>, back inside its bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (content is null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = View.rect;
        var b = ContentBounds(view);
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(b.xMin + delta.X, b.xMax + delta.X, view.xMin, view.xMax);
        if (vertical) offset.Y = AxisOffset(b.yMin + delta.Y, b.yMax + delta.Y, view.yMin, view.yMax);
        return offset;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min > viewMin + 0.001f) return viewMin - min;
        if (max < viewMax - 0.001f) return viewMax - max;
        return 0f;
    }

    private float NormalizedAlong(int axis)
    {
        if (content is null) return 0f;
        var view = View.rect;
        var b = ContentBounds(view);
        float room = axis == 0 ? b.width - view.width : b.height - view.height;
        if (room <= 0.001f) return 0f;
        float travelled = axis == 0 ? view.xMin - b.xMin : view.yMin - b.yMin;
        return travelled / room;
    }

    private void SetNormalized(int axis, float fraction)
    {
        if (content is null) return;
        var view = View.rect;
        var b = ContentBounds(view);
        float room = axis == 0 ? b.width - view.width : b.height - view.height;
        float travelled = axis == 0 ? view.xMin - b.xMin : view.yMin - b.yMin;
        float shift = travelled - fraction * room;
        var p = content.anchoredPosition;
        content.anchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
        if (shift != 0f) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far content pulled past an edge (by minus <paramref name="correction"/>) lags behind the pointer: more the further it is pulled.</summary>
    private static float Rubber(float correction, float viewSize)
    {
        if (correction == 0f || viewSize <= 0f) return 0f;
        float pulled = MathF.Abs(correction);
        return MathF.Sign(correction) * (1f - 1f / (pulled * 0.55f / viewSize + 1f)) * viewSize;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that takes about <paramref name="smoothTime"/> seconds.</summary>
    private static float Spring(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Never overshoot the rest position.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = 0f;
        }
        return result;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
