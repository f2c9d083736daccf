using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// What the game-over sequence shows: the glow sprite template and the sparks of the animation, the compliment,
/// the game-over overlay (the points and, on its turn, the rewarded-video offer) that opens with the compliment,
/// and the two prompt layers (save the picture, rate the game), each with its decline control.
/// </summary>
public static class GameOverLayout
{
    /// <summary>Drawn just under the tile's own sprites, so the glow shows where the tile does not cover it.</summary>
    public const int GlowOrder = TileTemplates.BackgroundOrder - 1;

    public const int SparkOrder = TileTemplates.MarkerOrder + 10;

    /// <summary>The compliments, one drawn for every game-over animation.</summary>
    public static readonly IReadOnlyList<string> Compliments = new[]
    {
        "Beautiful!", "Incredible!", "Artsy!", "Delightful!", "Unique!", "Tasteful!", "Inspiring!", "Fantastic!", "Wow!",
    };

    public const string SavePromptText = "Keep this picture in your gallery?";
    public const string RatePromptText = "Enjoying Tessera? A rating helps a lot.";
    public const string SaveDeclineLabel = "Not now";
    public const string SaveLabel = "Keep it";
    public const string RateDeclineLabel = "Maybe later";
    public const string RateLabel = "Rate Tessera";
    public const string OverlayTitle = "Picture complete!";
    public const string RewardsVideoLabel = "Watch a video for coins";

    /// <summary>What the layout hands to the game controller.</summary>
    public sealed record Parts(
        SpriteRenderer GlowTemplate,
        ParticleEmitter Sparks,
        ParticleEmitter StillSparks,
        Text Compliment,
        GameObject SaveToGallery,
        Button SaveDecline,
        GameObject RateMe,
        Button RateDecline,
        GameObject GameOverCanvas,
        GameOverMenu GameOverMenu,
        Button RewardsVideoButton,
        Button OverlayClose,
        Text PointsText,
        Button RateButton,
        Button SaveButton,
        Text SaveMessage);

    public static Parts Build(World world, Transform templates, GameMgr game)
    {
        var compliment = ComplimentLayer(world);
        var (save, saveDecline) = Prompt(world, "SaveToGalleryCanvas", CanvasOrder.SavePrompt, SavePromptText, SaveDeclineLabel);
        var (rate, rateDecline) = Prompt(world, "RateMeCanvas", CanvasOrder.RatePrompt, RatePromptText, RateDeclineLabel);
        var saveButton = PromptChoice(saveDecline, "SaveButton", SaveLabel);
        var rateButton = PromptChoice(rateDecline, "RateButton", RateLabel);
        var rateHandler = rateButton.gameObject.AddComponent<Gallery.HandleRateMeButton>();
        rateHandler._canvas = rate;
        rateButton.onClick.AddListener(rateHandler.TaskOnClick);
        var (overlay, menu, video, close, points) = Overlay(world);
        compliment.gameObject.AddComponent<OverlayOpener>().Points = points;

        saveDecline.onClick.AddListener(() =>
        {
            save.SetActive(false);
            game.HandleFinishedSaveGalleryMessage();
        });
        rateDecline.onClick.AddListener(() =>
        {
            rate.SetActive(false);
            game.HandleFinishedRateMeMessage();
        });
        video.onClick.AddListener(game.HandleRewardsVideoButtonClick);
        return new Parts(GlowTemplate(world, templates), Sparks(world), StillSparks(world), compliment, save, saveDecline, rate, rateDecline,
            overlay, menu, video, close, points, rateButton, saveButton, Message(saveDecline));
    }

    // Not dimmed and out of the picture's way: the finished board stays in view while the card is up, on the
    // hand's panel (see GameOverCardFit).
    private static (GameObject, GameOverMenu, Button, Button, Text) Overlay(World world)
    {
        var canvas = UiKit.Canvas(world, "GameOverCanvas", CanvasOrder.GameOverCard);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();
        var card = UiKit.Panel(canvas, "Card", Theme.Card);
        // A warm rim sets the card apart from the controls it lies over.
        var rim = UiKit.Panel(card, "Rim", Theme.Compliment);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch(-3f);
        var fill = UiKit.Panel(card, "Fill", Theme.Card);
        fill.raycastTarget = false;
        var title = UiKit.Label(card, "Title", OverlayTitle, Theme.ButtonSize, Theme.Compliment);
        var points = UiKit.Label(card, "PointsText", "", Theme.LargeSize, Theme.Ink);
        var video = UiKit.Button(card, "RewardsVideoButton", RewardsVideoLabel, Theme.BodySize, Theme.Accent, Theme.Track);
        video.gameObject.SetActive(false);
        var close = UiKit.CloseButton(card);

        var menu = canvas.gameObject.AddComponent<GameOverMenu>();
        menu.RewardsVideoButton = video;
        close.onClick.AddListener(menu.HandleCloseButtonClick);

        var fit = canvas.gameObject.AddComponent<GameOverCardFit>();
        (fit.Card, fit.Title, fit.Points, fit.Video) = (card.rectTransform, title.rectTransform, points.rectTransform, video.rectTransform);
        fit.Landscape = world.Screen.aspect >= switcher.__aspectThreshold;
        fit.WatchOffer();
        switcher.OnObjectSwitched.AddListener(landscape =>
        {
            fit.Landscape = landscape;
            fit.Apply();
        });
        fit.Apply();
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, menu, video, close, points);
    }

    // A tile-sized square: laid slightly larger than its tile, it rims the tile and feeds the camera's glow.
    private static SpriteRenderer GlowTemplate(World world, Transform templates)
    {
        var go = new GameObject(world, "GlowRenderer");
        go.SetActive(false);
        go.transform.SetParent(templates, worldPositionStays: false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = TileArtwork.Background(world);
        renderer.color = Theme.Glow;
        renderer.sortingOrder = GlowOrder;
        renderer.glow = true;
        return renderer;
    }

    private static ParticleEmitter Sparks(World world)
    {
        var go = new GameObject(world, "GameOverSparks");
        var sparks = go.AddComponent<ParticleEmitter>();
        sparks.playOnAwake = false;
        sparks.loop = false;
        sparks.duration = 1.2f;
        sparks.burstCount = 40;
        sparks.emissionRate = 60f;
        sparks.startLifetime = 1.1f;
        sparks.startSpeedMin = 0.4f;
        sparks.startSpeedMax = 1.6f;
        sparks.startSize = 0.09f;
        sparks.endSizeFactor = 0.3f;
        sparks.startColor = Theme.SparkStart;
        sparks.endColor = Theme.SparkEnd;
        sparks.gravity = new Vector2(0f, 0.6f);
        sparks.sortingOrder = SparkOrder;
        sparks.glow = true;
        return sparks;
    }

    // Reduced motion's sparks: lit all at once across the picture, standing still and unchanging until the
    // animation ends and puts them out.
    private static ParticleEmitter StillSparks(World world)
    {
        var go = new GameObject(world, "GameOverStillSparks");
        var sparks = go.AddComponent<ParticleEmitter>();
        sparks.playOnAwake = false;
        sparks.loop = false;
        sparks.duration = 0.01f;
        sparks.burstCount = 40;
        sparks.emissionRate = 0f;
        sparks.startLifetime = 600f;
        sparks.startSpeedMin = sparks.startSpeedMax = 0f;
        sparks.startSize = 0.07f;
        sparks.endSizeFactor = 1f;
        sparks.startColor = sparks.endColor = Theme.SparkStart;
        sparks.sortingOrder = SparkOrder;
        sparks.glow = true;
        return sparks;
    }

    // Above the board, right of the title: the picture itself stays uncovered.
    private static Text ComplimentLayer(World world)
    {
        var canvas = UiKit.Canvas(world, "ComplimentCanvas", CanvasOrder.Compliment);
        var text = UiKit.Label(canvas, "Compliment", "", Theme.ComplimentSize, Theme.Compliment);
        text.rectTransform.Place(Vector2.Zero, new Vector2(440f, 16f), new Vector2(440f, 64f));
        text.gameObject.SetActive(false);
        return text;
    }

    // A layer over everything: the dimmed screen takes every tap, so nothing under it reacts while it is up.
    private static (GameObject Layer, Button Decline) Prompt(World world, string name, int order, string message, string declineLabel)
    {
        var canvas = UiKit.Canvas(world, name, order);
        UiKit.Panel(canvas, "Dim", Theme.PromptDim);
        var box = UiKit.Panel(canvas, "Prompt", Theme.Card);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 240f));
        var text = UiKit.Label(box, "Message", message, Theme.LargeSize, Theme.Ink);
        text.wrap = true;
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(500f, 100f));
        var decline = UiKit.Button(box, "Decline", declineLabel, Theme.ButtonSize, Theme.Decline, Theme.Ink);
        decline.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(220f, 64f));
        // A prompt waits for its answer: Esc gives the decline.
        decline.cancels = true;
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, decline);
    }

    // The prompt's main choice, in the accent, right of its decline control (as yes stands right of no in every
    // question), which moves over to make room. Made after the decline, so whoever looks for the first control of a
    // prompt still finds the way to decline it.
    private static Button PromptChoice(Button decline, string name, string label)
    {
        var box = decline.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var choice = UiKit.Button(box, name, label, Theme.ButtonSize, Theme.Accent, Theme.Track);
        choice.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(122f, -28f), new Vector2(232f, 64f));
        decline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-122f, -28f), new Vector2(220f, 64f));
        return choice;
    }

    private static Text Message(Button decline) =>
        decline.transform.parent!.gameObject.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.name == "Message");

    /// <summary>Opens the game-over overlay, with the game's points on it, whenever a game-over animation shows its compliment.</summary>
    private sealed class OverlayOpener : Component
    {
        public Text? Points;

        protected override void OnEnable()
        {
            if (Points is not null) Points.text = PointsDisplay.Describe(GameMgr.Required.Points);
            MenuMgr.Required.ShowGameOverCanvas();
        }
    }
}
