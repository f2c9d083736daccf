using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Game.Core;

/// <summary>
/// One edge sensor of a tile: a trigger along part of one side that compares its edge colour with the
/// sensors of other tiles it comes to overlap, and lights its marker when its side does not fit.
/// </summary>
public sealed class TileEdgeColorMatchChecker : Component
{
    /// <summary>The side of the unturned tile a sensor belongs to.</summary>
    public enum Directions
    {
        North = 0,
        East = 1,
        South = 2,
        West = 3,
    }

    public GameObject? EdgeHighlighterAnimator;
    public Directions CurDirOrientation;
    public TileEdgeColorMatchChecker? OtherTileEdgeColorMatchChecker;
    public Color EdgeColor;
    public ArtTile? ThisArtTileScript;
    public bool IsLegalToPlace = true;

    protected override void Awake()
    {
        ThisArtTileScript = gameObject.GetComponentInParent<ArtTile>();
        UpdateEdgeColor();
    }

    /// <summary>The contact rule: a first non-matching contact makes the sensor illegal, a matching one legal.</summary>
    protected override void OnTriggerEnter2D(BoxTrigger2D other)
    {
        var tile = ThisArtTileScript;
        if (tile is null || !tile.IsArtTilePlacedOnBoard) return;
        if (OtherTileEdgeColorMatchChecker is null) IsLegalToPlace = false;
        OtherTileEdgeColorMatchChecker = other.GetComponent<TileEdgeColorMatchChecker>();
        var contact = OtherTileEdgeColorMatchChecker;
        if (contact is null || IsLegalToPlace) return;
        if (Accepts(contact)) IsLegalToPlace = true;
    }

    /// <summary>Whether this sensor accepts a contact: the same edge colour, or a wild tile on either side.</summary>
    public bool Accepts(TileEdgeColorMatchChecker contact) =>
        ColorEquality.AreEqual(EdgeColor, contact.EdgeColor)
        || (ThisArtTileScript?.TileInfo.isBalckAndWhite ?? false)
        || (contact.ThisArtTileScript?.TileInfo.isBalckAndWhite ?? false);

    /// <summary>Reads the colour of the sprite this sensor belongs to (the tile's background or foreground).</summary>
    public void UpdateEdgeColor()
    {
        var sprite = transform.parent?.gameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null) EdgeColor = sprite.color;
    }

    public bool IsLegalToPlaceTileEdge() => IsLegalToPlace;

    /// <summary>
    /// Switches the marker on for good: it stays lit as long as the tile exists, sliding along the side, or
    /// standing still in the middle of its slide under reduced motion.
    /// </summary>
    public void HandleUnplacableSide()
    {
        if (EdgeHighlighterAnimator is null) return;
        EdgeHighlighterAnimator.SetActive(true);
        if (EdgeHighlighterAnimator.GetComponent<LoopingAnimation>() is not { } slide) return;
        if (!Flow.PlaySettings.Of(world).ReducedMotion)
        {
            slide.Play();
            return;
        }
        slide.Stop();
        EdgeHighlighterAnimator.transform.localPosition = (slide.from + slide.to) / 2f;
    }

    public void ResetTrigger()
    {
        OtherTileEdgeColorMatchChecker = null;
        IsLegalToPlace = true;
    }
}
