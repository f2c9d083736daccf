namespace Tessera.Engine.Ui;

/// <summary>
/// Tells a layout group how big this element wants to be when the group controls its size, or that the group
/// should leave it alone. A negative value means "not set".
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
}
