namespace Tessera.Engine.Ui;

/// <summary>
/// Tells a layout group how big this element wants to be when the group controls its size, or that the group
/// should leave it alone. A negative value means "not set".
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    private bool _ignoreLayout;
    public bool ignoreLayout { get => _ignoreLayout; set => SetLayoutProperty(ref _ignoreLayout, value); }
    private float _minWidth = -1f;
    public float minWidth { get => _minWidth; set => SetLayoutProperty(ref _minWidth, value); }
    private float _minHeight = -1f;
    public float minHeight { get => _minHeight; set => SetLayoutProperty(ref _minHeight, value); }
    private float _preferredWidth = -1f;
    public float preferredWidth { get => _preferredWidth; set => SetLayoutProperty(ref _preferredWidth, value); }
    private float _preferredHeight = -1f;
    public float preferredHeight { get => _preferredHeight; set => SetLayoutProperty(ref _preferredHeight, value); }
    private float _flexibleWidth = -1f;
    public float flexibleWidth { get => _flexibleWidth; set => SetLayoutProperty(ref _flexibleWidth, value); }
    private float _flexibleHeight = -1f;
    public float flexibleHeight { get => _flexibleHeight; set => SetLayoutProperty(ref _flexibleHeight, value); }
}
