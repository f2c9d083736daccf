namespace Tessera.Engine.Core;

/// <summary>The step of the frame the world is in; the order is the engine's fixed frame order.</summary>
public enum FramePhase
{
    Idle,
    Physics,
    Input,
    Update,
    Routines,
    LateUpdate,
    Layout,
    Draw,
    EndOfFrame,
    Cleanup,
}
