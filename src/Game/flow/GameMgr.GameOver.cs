namespace Tessera.Game.Flow;

/// <summary>The second half of the game controller: game over, the report, the animation and the prompts.</summary>
public sealed partial class GameMgr
{
    public void CheckForGameOver() { }

    public void HandleGameOver() { }

    public void HandleAfterGameOverAnimation() { }

    public void HandleFinishedSaveGalleryMessage() { }

    public void HandleFinishedRateMeMessage() { }

    public void PickRandomCompliment() { }
}
