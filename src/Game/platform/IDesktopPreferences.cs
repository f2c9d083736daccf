namespace Tessera.Game.Platform;

/// <summary>What the player's desktop says about how programs should look and move.</summary>
public interface IDesktopPreferences
{
    /// <summary>
    /// True when the desktop asks programs for less animation, false when it does not, null while it has not
    /// answered or where nothing can be read.
    /// </summary>
    bool? AsksForReducedMotion { get; }
}
