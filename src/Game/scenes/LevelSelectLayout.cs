using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Scenes;

/// <summary>
/// The new-game panel (the level slider with the level's name, the new-game button and a close control, carrying
/// the <see cref="NewGame"/> component) and the advance-level prompt. Both start hidden: the menus open the panel,
/// the restart after a game over opens the prompt.
/// </summary>
public static class LevelSelectLayout
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = Color.FromBytes(46, 50, 64);
    public static readonly Color Track = Color.FromBytes(30, 33, 42);
    public static readonly Color Accent = Color.FromBytes(232, 170, 64);
    public static readonly Color Quiet = Color.FromBytes(84, 90, 110);
    public static readonly Color Ink = Color.FromBytes(236, 232, 220);

    /// <summary>What the layout hands to the controllers and the menus.</summary>
    public sealed record Parts(
        NewGame NewGame,
        GameObject NewGamePanel,
        Slider LevelSlider,
        Text SliderText,
        Button NewGameButton,
        Button CloseButton,
        GameObject AdvanceLevelCanvas,
        Button AdvanceButton,
        Button DeclineButton);

    public static Parts Build(World world)
    {
        // The panel's canvas stays on, above the main-menu layer; the panel is what the menus show and hide.
        var menuCanvas = UiKit.Canvas(world, "NewGameCanvas", sortingOrder: 30);
        var panel = UiKit.Panel(menuCanvas, "NewGamePanel", Dim);
        var card = UiKit.Panel(panel, "Card", Card);
        UiKit.PlaceCard(card.rectTransform, new Vector2(560f, 300f), margin: 24f);
        var title = UiKit.Label(card, "Title", "New game", 34f, Ink);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(400f, 48f));
        var close = UiKit.CloseButton(card);
        var sliderText = UiKit.Label(card, "SliderText", "", 26f, Accent);
        sliderText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(480f, 40f));
        var slider = BuildSlider(card);
        slider.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(440f, 28f));
        var play = UiKit.Button(card, "NewGameButton", "Play", 26f, Accent, Track);
        play.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(220f, 64f));

        var newGame = panel.gameObject.AddComponent<NewGame>();
        newGame.modeSlectioinSlider = slider;
        newGame.SliderText = sliderText;
        slider.onValueChanged.AddListener(newGame.HandleSliderValueChange);
        play.onClick.AddListener(() => newGame.HandleNewGameClick(true));
        panel.gameObject.SetActive(false);

        // The prompt is a layer of its own, above the menus, so nothing else takes the player's tap.
        var promptCanvas = UiKit.Canvas(world, "advanceLevelCanvas", sortingOrder: 40);
        var prompt = promptCanvas.gameObject;
        var shade = UiKit.Panel(promptCanvas, "Shade", Dim);
        var box = UiKit.Panel(shade, "Box", Card);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 260f));
        var question = UiKit.Label(box, "Question", "Ten games at this level. Ready for the next one?", 26f, Ink);
        question.wrap = true;
        question.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(520f, 100f));
        var advance = UiKit.Button(box, "AdvanceButton", "Next level", 24f, Accent, Track);
        advance.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130f, -28f), new Vector2(220f, 60f));
        var decline = UiKit.Button(box, "DeclineButton", "Stay here", 24f, Quiet, Ink);
        decline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130f, -28f), new Vector2(220f, 60f));

        var advanceHandler = advance.gameObject.AddComponent<HandleAdvanceLevelButton>();
        advanceHandler._canvas = prompt;
        advanceHandler.modeSelectioinSlider = slider;
        advanceHandler.newGame = newGame;
        // Declining keeps the level and gives it another ten games before asking again.
        decline.onClick.AddListener(() =>
        {
            prompt.SetActive(false);
            newGame.HandleNewGameClick(true);
        });
        newGame.advanceLevelCanvas = prompt;
        prompt.SetActive(false);

        return new Parts(newGame, panel.gameObject, slider, sliderText, play, close, prompt, advance, decline);
    }

    // A horizontal whole-number slider: the track takes the taps, the fill and the handle follow the value.
    private static Slider BuildSlider(Component parent)
    {
        var track = UiKit.Panel(parent, "LevelSlider", Track);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.wholeNumbers = true;
        slider.minValue = 0f;

        var fillArea = UiKit.Element(track, "Fill Area");
        var fill = UiKit.Panel(fillArea, "Fill", Accent.WithAlpha(0.55f));
        fill.raycastTarget = false;
        var handleArea = UiKit.Element(track, "Handle Slide Area");
        var handle = UiKit.Panel(handleArea, "Handle", Accent);
        handle.raycastTarget = false;
        handle.rectTransform.sizeDelta = new Vector2(22f, 10f);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }
}
