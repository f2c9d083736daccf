using Tessera.Engine.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Gallery;

/// <summary>The rate control of the rate prompt: opens the store page, closes the prompt, remembers the rating, goes on.</summary>
public sealed class HandleRateMeButton : Component
{
    public const string NotRatedLine = "The store page did not open, so the game is not marked as rated: the rate prompt will come again.";

    // Scene references.
    public GameObject? _canvas;

    public void TaskOnClick()
    {
        bool opened = GameMgr.Required.HandleRateButtonClick();
        _canvas?.SetActive(false);
        // Only a page that opened counts as rated: otherwise the player never had the chance.
        if (opened) GameModeConfig.Required.SetHasRated(true);
        else world.Log.Error(NotRatedLine);
        GameMgr.Required.HandleFinishedRateMeMessage();
    }
}
