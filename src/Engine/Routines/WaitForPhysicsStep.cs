namespace Tessera.Engine.Routines;

/// <summary>Resume right after the next physics step, once its trigger contacts have been reported.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}
