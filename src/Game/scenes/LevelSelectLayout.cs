using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The new-game panel (the level slider with the level's name, the new-game button and a close control, carrying
/// the <see cref="NewGame"/> component) and the advance-level prompt. Both start hidden: the menus open the panel,
/// the restart after a game over opens the prompt.
/// </summary>
public static class LevelSelectLayout
{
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

    public static Parts Build(World world, MenuMgr menus)
    {
        // The panel's canvas stays on, above the main-menu layer; the panel is what the menus show and hide.
        var menuCanvas = UiKit.Canvas(world, "NewGameCanvas", CanvasOrder.NewGame);
        var panel = UiKit.Panel(menuCanvas, "NewGamePanel", Theme.ScreenDim);
        var card = UiKit.Panel(panel, "Card", Theme.Card);
        UiKit.PlaceCard(card.rectTransform, new Vector2(560f, 300f), margin: Theme.CardMargin);
        var title = UiKit.Label(card, "Title", "New game", Theme.TitleSize, Theme.Ink);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(400f, 48f));
        var close = UiKit.CloseButton(card);
        close.onClick.AddListener(menus.ExitMenu);
        var sliderText = UiKit.Label(card, "SliderText", "", Theme.ButtonSize, Theme.Accent);
        sliderText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(480f, 40f));
        var slider = BuildSlider(card);
        slider.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(440f, 28f));
        var play = UiKit.Button(card, "NewGameButton", "Play", Theme.ButtonSize, Theme.Accent, Theme.Track);
        play.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(220f, 64f));

        var newGame = panel.gameObject.AddComponent<NewGame>();
        newGame.modeSlectioinSlider = slider;
        newGame.SliderText = sliderText;
        slider.onValueChanged.AddListener(newGame.HandleSliderValueChange);
        play.onClick.AddListener(() => newGame.HandleNewGameClick(true));
        panel.gameObject.SetActive(false);

        // The prompt is a layer of its own, above the menus, so nothing else takes the player's tap.
        var promptCanvas = UiKit.Canvas(world, "advanceLevelCanvas", CanvasOrder.AdvanceLevelPrompt);
        var prompt = promptCanvas.gameObject;
        var shade = UiKit.Panel(promptCanvas, "Shade", Theme.ScreenDim);
        var box = UiKit.Panel(shade, "Box", Theme.Card);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 260f));
        var question = UiKit.Label(box, "Question", "Ten games at this level. Ready for the next one?", Theme.ButtonSize, Theme.Ink);
        question.wrap = true;
        question.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(520f, 100f));
        var advance = UiKit.Button(box, "AdvanceButton", "Next level", Theme.ControlSize, Theme.Accent, Theme.Track);
        advance.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130f, -28f), new Vector2(220f, 60f));
        var decline = UiKit.Button(box, "DeclineButton", "Stay here", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        decline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130f, -28f), new Vector2(220f, 60f));
        decline.cancels = true;

        var advanceHandler = advance.gameObject.AddComponent<HandleAdvanceLevelButton>();
        advanceHandler._canvas = prompt;
        advanceHandler.modeSelectioinSlider = slider;
        advanceHandler.newGame = newGame;
        advance.onClick.AddListener(advanceHandler.TaskOnClick);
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
        var track = UiKit.Panel(parent, "LevelSlider", Theme.Track);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.wholeNumbers = true;
        slider.minValue = 0f;

        var fillArea = UiKit.Element(track, "Fill Area");
        var fill = UiKit.Panel(fillArea, "Fill", Theme.Accent.WithAlpha(Theme.SliderFill));
        fill.raycastTarget = false;
        var handleArea = UiKit.Element(track, "Handle Slide Area");
        var handle = UiKit.Panel(handleArea, "Handle", Theme.Accent);
        handle.raycastTarget = false;
        handle.rectTransform.sizeDelta = new Vector2(22f, 10f);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }
}
