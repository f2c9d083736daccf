using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Scenes;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>
/// The full-screen house ad, above everything, taking every click while it shows. An interstitial can be closed
/// once its short delay has passed; a rewarded video plays for its length with a countdown and a progress bar,
/// pays its reward when it reaches its end, and may be closed before then for no reward, as its close control
/// says. Esc closes (once closing is allowed); Enter closes an interstitial that may close, or a video that has ended.
/// </summary>
public sealed class HouseAdOverlay : Component, IClaimsKeys
{
    public const string CloseText = "Close", CloseEarlyText = "Close, no reward";
    public const string VideoNote = "Watch to the end to earn coins. Closing now gives no reward.";
    public const string VideoDoneNote = "Thanks for watching: your coins are on their way.";
    public const string RewardEarnedText = "Reward earned";

    private static readonly Vector2 CardSize = new(820f, 600f);

    public GameObject? Root;
    public Button? CloseButton;
    public Text? CloseLabel, Chip, Headline, Line, Countdown, Note;
    public GameObject? VideoParts;
    public RectTransform? ProgressFill;
    public HouseAdArt? Art;

    private HouseAdService? _service;
    private HouseFullScreenAd? _ad;

    /// <summary>The ad on screen, or null.</summary>
    public HouseFullScreenAd? Showing => _ad;

    /// <summary>Seconds of game time the ad on screen has shown.</summary>
    public float Elapsed { get; private set; }

    public bool IsVideo => _ad?.IsVideo == true;

    /// <summary>Whether the video on screen has played to its end.</summary>
    public bool VideoFinished { get; private set; }

    /// <summary>Whether the ad on screen may be closed now.</summary>
    public bool CanClose => _ad is not null && (IsVideo || Elapsed >= _service!.Options.InterstitialCloseDelay);

    internal static HouseAdOverlay Build(Canvas canvas, HouseAdService service)
    {
        // Opaque enough that the game behind it reads as behind glass, and a raycast target over the whole window.
        var root = UiKit.Panel(canvas, "AdOverlay", Theme.Backdrop.WithAlpha(0.97f));
        var card = UiKit.Panel(root, "AdCard", Theme.Card);
        UiKit.PlaceCard(card.rectTransform, CardSize, Theme.CardMargin);

        var chip = HouseAdLayers.AdChip(card, service.Label, Theme.CaptionSize, Vector2.Zero, new Vector2(24f, 24f), new Vector2(190f, 34f));
        var close = UiKit.Button(card, "CloseButton", CloseText, Theme.ControlSize, Theme.Quiet, Theme.Ink);
        close.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 18f), new Vector2(230f, 48f));

        var art = HouseAdArt.Build(card, rows: 4, columns: 6);
        var artRect = art.GetComponent<RectTransform>()!;
        artRect.offsetMin = new Vector2(40f, 84f);
        artRect.offsetMax = new Vector2(-40f, -264f);

        var headline = UiKit.Label(card, "Headline", "", Theme.TitleSize, Theme.Ink);
        headline.wrap = true;
        var line = UiKit.Label(card, "Line", "", Theme.BodySize, Theme.ControlInk.WithAlpha(Theme.HintInk));
        line.wrap = true;

        var video = UiKit.Element(card, "VideoParts");
        var countdown = UiKit.Label(video, "Countdown", "", Theme.ButtonSize, Theme.Accent);
        Bottom(countdown.rectTransform, fromBottom: 112f, height: 36f);
        var track = UiKit.Panel(video, "ProgressTrack", Theme.ScrollTrack);
        track.raycastTarget = false;
        Bottom(track.rectTransform, fromBottom: 70f, height: 14f);
        var fill = UiKit.Panel(track, "ProgressFill", Theme.Accent);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        var note = UiKit.Label(video, "Note", VideoNote, Theme.CaptionSize, Theme.ControlInk.WithAlpha(Theme.HintInk));
        note.wrap = true;
        // Room for two lines in a narrow window.
        Bottom(note.rectTransform, fromBottom: 54f, height: 48f);

        var overlay = canvas.gameObject.AddComponent<HouseAdOverlay>();
        overlay._service = service;
        (overlay.Root, overlay.CloseButton, overlay.CloseLabel, overlay.Chip) = (root.gameObject, close, close.GetComponentInChildren<Text>(), chip);
        (overlay.Headline, overlay.Line, overlay.Countdown, overlay.Note) = (headline, line, countdown, note);
        (overlay.VideoParts, overlay.ProgressFill, overlay.Art) = (video.gameObject, fill.rectTransform, art);
        close.onClick.AddListener(overlay.Close);
        root.gameObject.SetActive(false);
        return overlay;
    }

    /// <summary>A band across the card at a distance above its foot, less the card's padding.</summary>
    private static void Bottom(RectTransform rect, float fromBottom, float height)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.offsetMin = new Vector2(Theme.CardPadding + 12f, -fromBottom);
        rect.offsetMax = new Vector2(-Theme.CardPadding - 12f, -fromBottom + height);
    }

    // A video keeps the card's foot for its countdown and progress; an interstitial gives that room to its picture.
    private void Arrange(bool video)
    {
        float lift = video ? 0f : 92f;
        if (Art?.GetComponent<RectTransform>() is { } art) art.offsetMax = new Vector2(-40f, -264f + lift);
        if (Headline is not null) Bottom(Headline.rectTransform, fromBottom: 256f - lift, height: 84f);
        if (Line is not null) Bottom(Line.rectTransform, fromBottom: 170f - lift, height: 56f);
    }

    /// <summary>Puts the ad on screen; false when another one is showing.</summary>
    internal bool Show(HouseFullScreenAd ad)
    {
        if (_ad is not null) return false;
        _ad = ad;
        Elapsed = 0f;
        VideoFinished = false;
        if (Headline is not null) Headline.text = ad.Creative.Headline;
        if (Line is not null) Line.text = ad.Creative.Line;
        if (Chip is not null) Chip.text = _service!.Label;
        VideoParts?.SetActive(ad.IsVideo);
        Arrange(ad.IsVideo);
        Art?.Restart(ad.Creative);
        Root?.SetActive(true);
        Refresh();
        return true;
    }

    protected override void Update()
    {
        if (_ad is null) return;
        Elapsed += world.Time.deltaTime;
        if (IsVideo && !VideoFinished && Elapsed >= _service!.Options.VideoSeconds)
        {
            VideoFinished = true;
            _ad.Finished();
        }
        Refresh();
        var input = world.Input;
        if (input.WasKeyPressed(Key.Escape)) Close();
        else if (input.WasKeyPressed(Key.Enter) && (IsVideo ? VideoFinished : CanClose)) Close();
    }

    /// <summary>While it shows the ad reads its keys itself: the keys' focus moves nothing under it.</summary>
    public bool ClaimsKey(Key key) => _ad is not null;

    /// <summary>The close control: ends the ad once closing is allowed.</summary>
    public void Close()
    {
        if (_ad is null || !CanClose) return;
        var ad = _ad;
        _ad = null;
        if (ad.IsVideo && !VideoFinished) world.Log.Info("The rewarded video was closed before its end: no reward.");
        Root?.SetActive(false);
        ad.Closed();
    }

    private void Refresh()
    {
        if (_ad is null || _service is null) return;
        var options = _service.Options;
        if (!IsVideo)
        {
            float left = options.InterstitialCloseDelay - Elapsed;
            if (CloseLabel is not null) CloseLabel.text = left > 0f ? $"Close in {MathF.Ceiling(left):0}" : CloseText;
            if (CloseButton is not null) CloseButton.interactable = left <= 0f;
            return;
        }
        float progress = options.VideoSeconds <= 0f ? 1f : Math.Clamp(Elapsed / options.VideoSeconds, 0f, 1f);
        if (ProgressFill is not null) ProgressFill.anchorMax = new Vector2(progress, 1f);
        if (Art is not null) Art.Progress = progress;
        if (Countdown is not null)
            Countdown.text = VideoFinished ? RewardEarnedText : $"Reward in {MathF.Ceiling(options.VideoSeconds - Elapsed):0} s";
        if (Note is not null) Note.text = VideoFinished ? VideoDoneNote : VideoNote;
        if (CloseLabel is not null) CloseLabel.text = VideoFinished ? CloseText : CloseEarlyText;
        if (CloseButton is not null) CloseButton.interactable = true;
    }
}
