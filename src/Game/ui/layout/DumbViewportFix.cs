using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>Anchors its element to its parent's corners when it starts, so the element spans the parent.</summary>
public sealed class DumbViewportFix : Component
{
    protected override void Start()
    {
        // Only the anchors change: the element's offsets (zero for a viewport) stay as the layout set them.
        if (GetComponent<RectTransform>() is not { } rect) return;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
    }
}
