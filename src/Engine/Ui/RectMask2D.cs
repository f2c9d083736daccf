namespace Tessera.Engine.Ui;

/// <summary>Clips the drawing and hit-testing of its children to its own rectangle.</summary>
public sealed class RectMask2D : UiBehaviour
{
}
