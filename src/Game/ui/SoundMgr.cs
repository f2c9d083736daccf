using Tessera.Engine.Audio;

namespace Tessera.Game.Ui;

/// <summary>Sound effects and background music, switched on or off in the settings.</summary>
public sealed class SoundMgr : Controller<SoundMgr>
{
    public AudioClip? GameOverAudioClip;

    public void PlayAudioClip(AudioClip? clip) { }

    public void SwitchSoundEffects(bool isOn) { }

    public void SwitchBackgroundMusicLoop(bool isOn) { }

    public void PlayUnsuccessfullPlacementAudioClip() { }

    public void PlayShapeMatchAudioClip() { }

    public void PlaySuccessfullPlacementAudioClip() { }

    public void PlaySwapClickAudioClip() { }

    public void PlayUndoClickAudioClip() { }
}
