namespace Tessera.Game;

/// <summary>The kinds of build the game's interface adapts to.</summary>
public enum BuildPlatform
{
    /// <summary>A touch-screen phone or tablet build.</summary>
    Phone,

    /// <summary>A windowed build driven by mouse and keyboard.</summary>
    Desktop,
}
