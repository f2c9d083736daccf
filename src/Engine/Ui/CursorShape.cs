namespace Tessera.Engine.Ui;

/// <summary>The pointer shape the interface asks the host for, by what lies under the pointer.</summary>
public enum CursorShape
{
    /// <summary>Nothing that reacts to a press.</summary>
    Arrow,

    /// <summary>A control a press activates: a button, toggle, slider.</summary>
    PointingHand,

    /// <summary>A text field that takes typing.</summary>
    IBeam,

    /// <summary>A surface a press picks a point of (a colour picture).</summary>
    Crosshair,
}
