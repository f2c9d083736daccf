using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>Sets how its scroll area behaves at its edges: elastic under a finger on a phone, clamped under a mouse wheel on the desktop.</summary>
public sealed class ScrollRectClampedOnStandalone : Component
{
    protected override void Awake() => ApplyFor(BuildTarget.Current);

    /// <summary>What creation does in a build for <paramref name="platform"/>.</summary>
    public void ApplyFor(BuildPlatform platform)
    {
        if (GetComponent<ScrollRect>() is not { } scroll) return;
        // A wheel moves in steps; an elastic list would bounce at every notch past its end.
        scroll.movementType = platform == BuildPlatform.Desktop ? ScrollRect.MovementType.Clamped : ScrollRect.MovementType.Elastic;
    }
}
