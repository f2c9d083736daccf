using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Online;

namespace Tessera.Game.Flow;

/// <summary>The level selector: starts every new game and, after ten restarts at one level, offers to advance.</summary>
public sealed class NewGame : Component
{
    /// <summary>Restarts after game over at one level before the advance-level prompt is shown instead.</summary>
    public const int RestartsBeforeAdvancePrompt = 10;

    /// <summary>What the class keeps across scene loads.</summary>
    public sealed class ClassState
    {
        public int gamePlayThroughsThisLevel;
    }

    // Scene references.
    public Slider? modeSlectioinSlider;
    public Text? SliderText;
    public GameObject? advanceLevelCanvas;

    /// <summary>The level shown on the slider; none until the slider is set.</summary>
    public GameModeInfo? selectedGameMode;

    /// <summary>Restarts at the current level since it was chosen; kept per world across scene loads, never stored.</summary>
    public static int gamePlayThroughsThisLevel
    {
        get => World.Current.Instances.ClassState<ClassState>().gamePlayThroughsThisLevel;
        set => World.Current.Instances.ClassState<ClassState>().gamePlayThroughsThisLevel = value;
    }

    private static List<GameModeInfo> Levels => GameModeConfig.Required.DifferentGameModes;

    /// <summary>Puts the slider on a level and selects it; a number that names no level changes nothing.</summary>
    public void SetSliderToGameLevel(int gameLevel)
    {
        int max = Levels.Count - 1;
        if (modeSlectioinSlider is not null) modeSlectioinSlider.maxValue = Math.Max(max, 0);
        if (gameLevel < 0 || gameLevel > max) return;
        if (modeSlectioinSlider is not null) modeSlectioinSlider.value = gameLevel;
        world.Log.Info(gameLevel.ToString(CultureInfo.InvariantCulture), about: $"the level on the new-game slider: {Levels[gameLevel].text}");
        HandleSliderValueChange(gameLevel);
    }

    /// <summary>The slider moved: the level under it is selected and its name shown; other values are ignored.</summary>
    public void HandleSliderValueChange(float sliderValue)
    {
        var levels = Levels;
        if (!float.IsFinite(sliderValue) || sliderValue < 0f || (int)sliderValue >= levels.Count) return;
        selectedGameMode = levels[(int)sliderValue];
        if (SliderText is not null) SliderText.text = selectedGameMode.text;
    }

    /// <summary>Stores the selected level and loads a new game with it; does nothing while no level is selected.</summary>
    public void HandleNewGameClick(bool resetGamePlayThroughsCounter)
    {
        if (resetGamePlayThroughsCounter) gamePlayThroughsThisLevel = 0;
        if (selectedGameMode is null) return;
        // The game being left is not resumed later: a new game replaces it.
        Resume.GameResume.Instance?.Abandon();
        var config = GameModeConfig.Required;
        GameAnalytics.Required.UpdateGameLevelChange(config.DifferentGameModes.IndexOf(selectedGameMode));
        config.ChangeGameConfig(selectedGameMode);
        var app = AppMgr.Required;
        app.GameOverCounter++;
        app.HandleGameSceneLoad();
    }

    /// <summary>After game over: the same level again, or, after ten restarts, the advance-level prompt.</summary>
    public void GamePlaysIncrementAndRestart()
    {
        if (gamePlayThroughsThisLevel >= RestartsBeforeAdvancePrompt)
        {
            if (advanceLevelCanvas is not null)
            {
                // No new game starts until the player answers the prompt.
                advanceLevelCanvas.SetActive(true);
                return;
            }
            // Without the prompt the player could never go on, so the level is played again.
            world.Log.Error("The advance-level prompt is missing; the level is restarted.");
        }
        gamePlayThroughsThisLevel++;
        HandleNewGameClick(false);
    }
}
