using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// Sizes and places the game-over card for what it shows: the title and the points, and the video offer while it
/// stands. It lies on the hand's panel, which a full board has no use for, from the panel's foot, so the play
/// buttons below stay in reach and the board's picture stays clear: in a landscape window as high as its content;
/// in a portrait one over the whole low panel. The offer stands below the points.
/// </summary>
public sealed class GameOverCardFit : Component
{
    /// <summary>The card's height in a landscape window, without and with the offer.</summary>
    public const float Height = 140f, HeightWithOffer = 200f;

    /// <summary>The card's height in a portrait window: the hand's panel in the strip below the board.</summary>
    public const float PortraitHeight = PlayControlsLayout.StripHeight - PlayControlsLayout.HandPanelTop - PlayControlsLayout.HandPanelBottom;

    private const float CloseRoom = 64f, Side = 20f, OfferWidth = 320f;

    public RectTransform? Card, Title, Points, Video;
    public bool Landscape = true;

    /// <summary>Refits the card the moment the offer shows or goes, before the next click can land on the old layout.</summary>
    public void WatchOffer()
    {
        if (Video is not null) (Video.gameObject.GetComponent<OfferWatch>() ?? Video.gameObject.AddComponent<OfferWatch>()).Fit = this;
    }

    public void Apply()
    {
        if (Card is null || Title is null || Points is null || Video is null) return;
        bool offer = Video.gameObject.activeSelf;
        float margin = Theme.ScreenMargin, foot = AdBannerBand.Reserve + PlayControlsLayout.HandPanelBottom;
        if (Landscape)
        {
            float height = offer ? HeightWithOffer : Height;
            Card.Place(Vector2.One, new Vector2(-margin, -foot), new Vector2(PlayControlsLayout.ColumnWidth, height));
            UiKit.Band(Title, top: 18f, height: 40f, left: Side, right: CloseRoom);
            UiKit.Band(Points, top: 64f, height: 44f, left: Side, right: Side);
            UiKit.Band(Video, top: 124f, height: 56f, left: Side, right: Side);
            return;
        }
        Card.anchorMin = new Vector2(0f, 1f);
        Card.anchorMax = Vector2.One;
        Card.pivot = new Vector2(0.5f, 1f);
        Card.offsetMin = new Vector2(margin, -foot - PortraitHeight);
        Card.offsetMax = new Vector2(-margin, -foot);
        // The words in the middle of the panel, or above the offer while it stands.
        float top = offer ? 14f : 34f;
        UiKit.Band(Title, top: top, height: 40f, left: CloseRoom, right: CloseRoom);
        UiKit.Band(Points, top: top + 44f, height: 40f, left: CloseRoom, right: CloseRoom);
        Video.Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(OfferWidth, 52f));
    }

    private sealed class OfferWatch : Component
    {
        public GameOverCardFit? Fit;

        protected override void OnEnable() => Fit?.Apply();

        protected override void OnDisable() => Fit?.Apply();
    }
}
