namespace Tessera.Engine.Ui;

/// <summary>
/// Controls a whole subtree at once: its opacity, whether its controls react, and whether it can be hit at all
/// (a fading pop-up that should not take clicks).
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not apply to its subtree.</summary>
    public bool ignoreParentGroups { get; set; }
}
