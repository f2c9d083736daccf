namespace Tessera.Game.Platform;

/// <summary>Where a banner view stands in the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
