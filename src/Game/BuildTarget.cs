namespace Tessera.Game;

/// <summary>Which build this is: the one place the interface asks whether it runs on a phone or on the desktop.</summary>
public static class BuildTarget
{
    /// <summary>The desktop window is the only host the game ships in.</summary>
    public const BuildPlatform Current = BuildPlatform.Desktop;

    public static bool IsDesktop => Current == BuildPlatform.Desktop;
}
