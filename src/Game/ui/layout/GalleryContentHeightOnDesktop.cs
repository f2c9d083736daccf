using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>Gives its element a fixed height on the desktop, where the gallery's rows are laid out for a wide window.</summary>
public sealed class GalleryContentHeightOnDesktop : Component
{
    /// <summary>The element's height on the desktop, in canvas units.</summary>
    public float __height;

    protected override void Awake() => ApplyFor(BuildTarget.Current);

    /// <summary>What creation does in a build for <paramref name="platform"/>.</summary>
    public void ApplyFor(BuildPlatform platform)
    {
        if (platform != BuildPlatform.Desktop || GetComponent<RectTransform>() is not { } rect) return;
        // Only the height: the width keeps following the anchors. What the anchors' span gives is kept out of it.
        float fromAnchors = rect.rect.height - rect.sizeDelta.Y;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, __height - fromAnchors);
    }
}
