using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// Sizes the game-over card to what it shows: the title and the points, and the video offer while it stands.
/// It lies over the play buttons at the foot of the controls: in a landscape window the column's, the offer below
/// the points; in a portrait one the strip's full width, the offer beside them, so the card never grows over the
/// hand. Either way it stays clear of the board's picture.
/// </summary>
public sealed class GameOverCardFit : Component
{
    /// <summary>The card's height without the offer: the band of play buttons it lies over.</summary>
    public const float Height = PlayControlsLayout.ButtonsBandHeight;

    /// <summary>
    /// The card's height in a landscape window while the offer stands below the points: over the hand's hint line
    /// as well, wholly, and no further.
    /// </summary>
    public const float HeightWithOffer = 200f;

    private const float CloseRoom = 64f, Side = 20f, OfferWidth = 300f;

    public RectTransform? Card, Title, Points, Video;
    public bool Landscape = true;

    private (bool Landscape, bool Offer)? _applied;

    // The offer comes and goes with its cadence and its time; the card follows it the same frame, before layout.
    protected override void LateUpdate()
    {
        if (_applied != (Landscape, Offer)) Apply();
    }

    private bool Offer => Video is { gameObject.activeSelf: true };

    public void Apply()
    {
        if (Card is null || Title is null || Points is null || Video is null) return;
        bool offer = Offer;
        _applied = (Landscape, offer);
        float margin = Theme.ScreenMargin;
        if (Landscape)
        {
            float height = offer ? HeightWithOffer : Height;
            Card.Place(Vector2.One, new Vector2(-margin, -margin), new Vector2(PlayControlsLayout.ColumnWidth, height));
            UiKit.Band(Title, top: 18f, height: 40f, left: CloseRoom, right: CloseRoom);
            UiKit.Band(Points, top: 64f, height: 44f, left: Side, right: Side);
            UiKit.Band(Video, top: 124f, height: 56f, left: Side, right: Side);
            return;
        }
        Card.anchorMin = new Vector2(0f, 1f);
        Card.anchorMax = Vector2.One;
        Card.pivot = new Vector2(0.5f, 1f);
        Card.offsetMin = new Vector2(margin, -margin - Height);
        Card.offsetMax = new Vector2(-margin, -margin);
        // With the offer the words keep the left and the button takes the right, before the close control.
        float left = offer ? Side : CloseRoom, right = offer ? CloseRoom + OfferWidth + Side : CloseRoom;
        UiKit.Band(Title, top: 18f, height: 40f, left: left, right: right);
        UiKit.Band(Points, top: 64f, height: 44f, left: left, right: right);
        Video.Place(new Vector2(1f, 0.5f), new Vector2(-CloseRoom - 8f, 4f), new Vector2(OfferWidth, 64f));
    }
}
