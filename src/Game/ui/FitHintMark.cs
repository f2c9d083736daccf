using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui;

/// <summary>
/// One cell's fit hint: a lit frame with a soft fill where the selected tile fits as it is turned now, and a
/// fainter frame with a turn arrow where it fits only once turned. Hidden on every other cell.
/// </summary>
public sealed class FitHintMark : Component
{
    public enum Kind { None, FitsAsTurned, FitsOnceTurned }

    // Set by the cell template.
    public GameObject? Root;
    public Image? Frame;
    public Image? Fill;
    public Image? TurnArrow;

    /// <summary>The frame's opacity where the tile fits only once turned: the fainter hint.</summary>
    public float OnceTurnedFrameAlpha = 0.45f;

    public Kind Shown { get; private set; }

    public void Show(Kind kind)
    {
        if (kind == Shown) return;
        Shown = kind;
        if (Root is null) return;
        Root.SetActive(kind != Kind.None);
        if (kind == Kind.None) return;
        bool now = kind == Kind.FitsAsTurned;
        if (Frame is not null) Frame.color = Frame.color.WithAlpha(now ? 1f : OnceTurnedFrameAlpha);
        Fill?.gameObject.SetActive(now);
        TurnArrow?.gameObject.SetActive(!now);
    }
}
