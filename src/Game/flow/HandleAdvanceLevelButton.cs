using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Flow;

/// <summary>The advance control of the advance-level prompt: closes the prompt and starts the next level.</summary>
public sealed class HandleAdvanceLevelButton : Component
{
    // Scene references.
    public GameObject? _canvas;
    public Slider? modeSelectioinSlider;
    public NewGame? newGame;

    /// <summary>Selects the level after the one on the slider, if there is one, and starts it with the restart count reset.</summary>
    public void TaskOnClick()
    {
        _canvas?.SetActive(false);
        if (newGame is null) return;
        int current = modeSelectioinSlider is not null
            ? (int)modeSelectioinSlider.value
            : GameModeConfig.Required.CurrentGameLevel;
        // At the last level this selects nothing new, and the same level starts again.
        newGame.SetSliderToGameLevel(current + 1);
        newGame.HandleNewGameClick(true);
    }
}
