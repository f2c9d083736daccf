namespace Tessera.Engine.Ui;

/// <summary>The way an arrow key moves the keys' focus.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}
