namespace Tessera.Engine.Ui;

/// <summary>A component that names the pointer shape over its element itself, ahead of the controls' own rule.</summary>
public interface ICursorShapeSource
{
    CursorShape cursorShape { get; }
}
