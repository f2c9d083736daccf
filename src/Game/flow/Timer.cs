namespace Tessera.Game.Flow;

/// <summary>The game's timer, counting up or down, shown when the player wants it.</summary>
public sealed class Timer : Controller<Timer>
{
    public void ResetTimer() { }

    public void StartTimer() { }
}
