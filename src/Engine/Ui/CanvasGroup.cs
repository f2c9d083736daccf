namespace Tessera.Engine.Ui;

/// <summary>
/// Controls a whole subtree at once: its opacity, whether its controls react, and whether it can be hit at all
/// (a fading pop-up that should not take clicks).
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    private bool _interactable = true;
    public bool interactable { get => _interactable; set => SetLayoutProperty(ref _interactable, value); }
    private bool _blocksRaycasts = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set => SetLayoutProperty(ref _blocksRaycasts, value); }

    private bool _ignoreParentGroups;
    /// <summary>When set, groups above this one do not apply to its subtree.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set => SetLayoutProperty(ref _ignoreParentGroups, value); }
}
