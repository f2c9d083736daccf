using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// Base of the controls: whether it reacts (<see cref="interactable"/>, and every canvas group above it), and the
/// colour transition of its target graphic between normal, highlighted (pointer over), pressed and disabled.
/// </summary>
public abstract class Selectable : UiBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How state changes show: not at all, or as a tint of the target graphic.</summary>
    public enum Transition { None, ColorTint }

    /// <summary>The visual state the control is in.</summary>
    protected enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private Graphic? _targetGraphic;
    private SelectionState _shown = (SelectionState)(-1);
    private long _groupsEpoch = -1;
    private bool _groupsAllow;

    /// <summary>Whether the keys' focus can come to this control; <see cref="NavigationMode.None"/> leaves it to the pointer.</summary>
    public NavigationMode navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>The keys' focus starts here when its layer opens: the choice Enter takes at once (yes on a question).</summary>
    public bool focusFirst { get; set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) isPointerDown = false;
            RefreshTransition(instant: false);
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _shown = (SelectionState)(-1);
            RefreshTransition(instant: true);
        }
    }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : _targetGraphic = gameObject.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            _shown = (SelectionState)(-1);
            RefreshTransition(instant: true);
        }
    }

    /// <summary>The control's own image, when its target graphic is one.</summary>
    public Image? image => targetGraphic as Image;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    /// <summary>True when the control reacts: interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        var changes = world.Ui.Changes;
        if (!changes.Trusts(gameObject)) return GroupsAllow();
        // The groups above change only with a change the interface counts (a group's flags, one enabled or
        // removed, a new parent): their answer holds until then.
        long epoch = changes.Current;
        if (_groupsEpoch != epoch)
        {
            _groupsAllow = GroupsAllow();
            _groupsEpoch = epoch;
        }
        return _groupsAllow;
    }

    private bool GroupsAllow()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { enabled: true } group) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshTransition(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsInteractable()) return;
        isPointerDown = true;
        RefreshTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        isPointerDown = false;
        RefreshTransition(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData) { }

    /// <summary>An arrow key while this control has the keys' focus: true when it used the key itself (a slider along its way).</summary>
    public virtual bool OnMove(MoveDirection direction) => false;

    public virtual void OnDeselect(BaseEventData eventData) { }

    protected internal override void OnEnable() => RefreshTransition(instant: true);

    internal override void EngineEnable()
    {
        base.EngineEnable();
        world.Ui.navigation.Register(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        world.Ui.navigation.Unregister(this);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        RefreshTransition(instant: true);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        isPointerInside = false;
        isPointerDown = false;
        _shown = (SelectionState)(-1);
        _groupsEpoch = -1;
    }

    protected internal override void Update()
    {
        // A canvas group can change what the control may do without telling it.
        RefreshTransition(instant: false);
    }

    /// <summary>Fades the target graphic to the current state's tint, unless it already shows it.</summary>
    protected void RefreshTransition(bool instant)
    {
        if (transition != Transition.ColorTint) return;
        var state = currentSelectionState;
        if (state == _shown && !instant) return;
        _shown = state;
        var tint = state switch
        {
            SelectionState.Disabled => _colors.disabledColor,
            SelectionState.Pressed => Noticeable(_colors.pressedColor, Noticeable(_colors.highlightedColor, _colors.normalColor)),
            SelectionState.Highlighted => Noticeable(_colors.highlightedColor, _colors.normalColor),
            _ => _colors.normalColor,
        };
        targetGraphic?.CrossFadeColor(Multiplied(tint), instant ? 0f : _colors.fadeDuration);
    }

    /// <summary>The smallest change, per channel on the 0–1 scale, that reads as a change of state on screen.</summary>
    public const float MinimumVisibleStep = 0.06f;

    /// <summary>
    /// <paramref name="tint"/>, unless on this control's colour it would look the same as <paramref name="from"/>:
    /// a tint multiplies, so brightening an already light control (or darkening a black one) shows nothing, and
    /// the change then goes the other way. States that a colour block makes equal on purpose stay equal.
    /// </summary>
    private Color Noticeable(Color tint, Color from)
    {
        if (tint == from || targetGraphic is not { } graphic) return tint;
        var color = graphic.color;
        if (Step(color * Multiplied(tint), color * Multiplied(from)) >= MinimumVisibleStep) return tint;
        float ratio = Brightness(tint) / MathF.Max(0.001f, Brightness(from));
        float mirrored = ratio >= 1f ? 2f - ratio : 1f / MathF.Max(0.1f, ratio);
        // The mirrored step can be too small as well (a colour a fifth lighter than white): at least 15 %.
        mirrored = ratio >= 1f ? MathF.Min(mirrored, 0.85f) : MathF.Max(mirrored, 1.15f);
        return new Color(from.r * mirrored, from.g * mirrored, from.b * mirrored, tint.a);
    }

    private Color Multiplied(Color tint)
    {
        var m = _colors.colorMultiplier;
        return new Color(tint.r * m, tint.g * m, tint.b * m, tint.a * m);
    }

    private static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The largest difference of a colour channel as it reaches the screen (clamped to 0–1).</summary>
    private static float Step(Color a, Color b)
    {
        static float C(float v) => Math.Clamp(v, 0f, 1f);
        return MathF.Max(MathF.Abs(C(a.r) - C(b.r)), MathF.Max(MathF.Abs(C(a.g) - C(b.g)), MathF.Abs(C(a.b) - C(b.b))));
    }
}
