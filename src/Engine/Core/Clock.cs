namespace Tessera.Engine.Core;

/// <summary>The world's game time. Only the host advances it, one frame at a time.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; internal set; }
    public float deltaTime { get; internal set; }
    public float fixedDeltaTime => FixedDeltaTime;
    public long frameCount { get; internal set; }
    public long physicsStepCount { get; internal set; }

    /// <summary>Game time passed since the application started, unaffected by pauses of game logic.</summary>
    public float realtimeSinceStartup => time;
}
