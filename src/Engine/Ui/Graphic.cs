using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// Base of the elements that draw something. The drawn colour is <see cref="color"/> times the tint that
/// colour transitions fade (<see cref="tintColor"/>) times the alpha of enclosing canvas groups; only graphics
/// with <see cref="raycastTarget"/> are hit by the pointer.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _raycastTarget = true;

    public Color color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so its object and the handlers above it).</summary>
    public bool raycastTarget { get => _raycastTarget; set => SetLayoutProperty(ref _raycastTarget, value); }

    /// <summary>The transition tint as it is now (mid-fade included).</summary>
    public Color tintColor => _tint;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of game time (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _fadeDuration = 0f;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration) => CrossFadeColor(_tintTo.WithAlpha(alpha), duration);

    protected internal override void Update()
    {
        if (_fadeDuration <= 0f) return;
        _fadeElapsed += world.Time.deltaTime;
        float t = _fadeElapsed / _fadeDuration;
        if (t >= 1f)
        {
            _tint = _tintTo;
            _fadeDuration = 0f;
        }
        else _tint = Color.Lerp(_tintFrom, _tintTo, t);
    }

    /// <summary>The colour the graphic is drawn with under <paramref name="alpha"/> of its canvas groups.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color * _tint;
        return c.WithAlpha(c.a * alpha);
    }

    /// <summary>Whether a screen point hits this graphic; the rectangle by default.</summary>
    internal virtual bool HitTest(System.Numerics.Vector2 screenPoint) => rectTransform.ComputedScreenRect.Contains(screenPoint);
}
