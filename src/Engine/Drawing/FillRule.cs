namespace Tessera.Engine.Drawing;

/// <summary>Which points a self-overlapping polygon covers.</summary>
public enum FillRule
{
    /// <summary>Inside where the outline winds round the point at least once either way.</summary>
    NonZero,
    /// <summary>Inside where a ray from the point crosses the outline an odd number of times (holes in overlaps).</summary>
    EvenOdd,
}
