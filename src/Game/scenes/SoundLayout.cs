using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Game.Audio;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The sound controller of the game scene with its three sources and the synthesised clips.</summary>
public static class SoundLayout
{
    /// <summary>The music sits under the effects.</summary>
    public const float MusicVolume = 0.6f;

    public static SoundMgr Build(World world)
    {
        var sounds = GameSounds.Shared;
        var root = new GameObject(world, "SoundMgr");
        var mgr = root.AddComponent<SoundMgr>();

        mgr.GameAudioSource = Source(world, root, "GameAudioSource", loop: false, volume: 1f);
        mgr.BackgroundMusicLoopAudioSource = Source(world, root, "BackgroundMusicLoopAudioSource", loop: true, volume: MusicVolume);
        mgr.CoinAudioSource = Source(world, root, "CoinAudioSource", loop: false, volume: 1f);
        mgr.OtherAudioSources = new List<AudioSource> { mgr.CoinAudioSource };

        // A first game scene opens before the music is made: its controller has it made and starts it then.
        mgr.BackgoundMusicLoopClip = GameSounds.MadeMusicLoop;
        mgr.MusicLoopMaker = GameSounds.MakeMusicLoopAhead;
        mgr.GameOverAudioClip = sounds.GameOver;
        mgr.SuccessfullPlacementAudioClip = sounds.SuccessfullPlacement;
        mgr.ShapeMatchAudioClip = sounds.ShapeMatch;
        mgr.UnsuccessfullPlacementAudioClip = sounds.UnsuccessfullPlacement;
        mgr.SwapClickAudioClip = sounds.SwapClick;
        mgr.UndoClickAudioClip = sounds.UndoClick;
        mgr.CoinCreditAudioClip = sounds.CoinCredit;
        mgr.CoinDebitAudioClip = sounds.CoinDebit;
        return mgr;
    }

    /// <summary>
    /// Each source sits on its own child object, so the hierarchy shows it by name and it goes
    /// along with the controller's root.
    /// </summary>
    private static AudioSource Source(World world, GameObject parent, string name, bool loop, float volume)
    {
        var go = new GameObject(world, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        source.loop = loop;
        // Keeps a source silent until something asks it to play.
        source.playOnAwake = false;
        source.volume = volume;
        return source;
    }
}
