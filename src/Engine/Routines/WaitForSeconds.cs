namespace Tessera.Engine.Routines;

/// <summary>Resume in the first frame at which this much game time has passed since the wait began.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
