using System.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// Tells when the window has come to rest in a new place or size: once it has stayed the same for
/// <see cref="SettleSeconds"/> after a change, so a drag or a resize is kept once at its end, not every frame.
/// </summary>
internal sealed class SettledPlacement(Rectangle kept)
{
    public const float SettleSeconds = 0.5f;

    private Rectangle _kept = kept, _last = kept;
    private float _still;

    /// <summary>Follows the window for one frame of <paramref name="deltaTime"/>; true once when a new placement has settled.</summary>
    public bool Settled(Rectangle now, float deltaTime)
    {
        if (now != _last)
        {
            _last = now;
            _still = 0f;
            return false;
        }
        if (now == _kept) return false;
        _still += deltaTime;
        if (_still < SettleSeconds) return false;
        _kept = now;
        return true;
    }
}
