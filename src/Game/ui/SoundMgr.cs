namespace Tessera.Game.Ui;

/// <summary>Sound effects and background music, switched on or off in the settings.</summary>
public sealed class SoundMgr : Controller<SoundMgr>
{
    public void PlayUnsuccessfullPlacementAudioClip() { }

    public void PlayShapeMatchAudioClip() { }

    public void PlaySuccessfullPlacementAudioClip() { }
}
