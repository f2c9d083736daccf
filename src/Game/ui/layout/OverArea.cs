using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// Lays its element exactly over another element of the same canvas, wherever its own parent lies: an item's
/// colour picture belongs to the item but shows in the screen's picture area.
/// </summary>
public sealed class OverArea : Component
{
    public RectTransform? Target;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var rect = GetComponent<RectTransform>();
        if (rect?.parentRect is not { } parent || Target is null) return;
        var area = Target.rect;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        var origin = parent.rect;
        rect.anchoredPosition = new Vector2(area.x - origin.x, area.y - origin.y);
        rect.sizeDelta = area.size;
    }
}
