namespace Tessera.Game.Scenes;

/// <summary>
/// The band at the foot of the window kept for the advertising banner: the play screen lays nothing in it, so the
/// banner never covers the board, the hand or a control.
/// </summary>
public static class AdBannerBand
{
    /// <summary>The banner's height and the room between it and the window's foot, in canvas units.</summary>
    public const float Height = 64f, Gap = 8f;

    /// <summary>What the play screen leaves free at its foot: the banner, with room on both sides of it.</summary>
    public const float Reserve = Gap + Height + 2f * Gap;
}
