using Tessera.Engine.Audio;

namespace Tessera.Game.Ui;

/// <summary>
/// Sound effects on one source and the looping background music on another, each switched on or off in the
/// settings and remembered in the preferences store.
/// </summary>
public sealed class SoundMgr : Controller<SoundMgr>
{
    public AudioSource? GameAudioSource;
    public AudioSource? BackgroundMusicLoopAudioSource;

    /// <summary>Further effect sources, switched on and off together with the sound effects.</summary>
    public List<AudioSource> OtherAudioSources = new();

    public AudioClip? BackgoundMusicLoopClip;

    /// <summary>Makes the music's clip when the scene opened without it; asked once the scene's first frame is out.</summary>
    public Func<Task<AudioClip>>? MusicLoopMaker;

    private Task<AudioClip>? makingMusic;
    private long startFrame;
    private bool isMusicOn;
    public AudioClip? GameOverAudioClip;
    public AudioClip? SuccessfullPlacementAudioClip;
    public AudioClip? ShapeMatchAudioClip;
    public AudioClip? UnsuccessfullPlacementAudioClip;
    public AudioClip? SwapClickAudioClip;
    public AudioClip? UndoClickAudioClip;

    /// <summary>
    /// The coin sounds' own source (one of <see cref="OtherAudioSources"/>), so a coin earned by a placement
    /// does not cut off the placement's sound.
    /// </summary>
    public AudioSource? CoinAudioSource;
    public AudioClip? CoinCreditAudioClip;
    public AudioClip? CoinDebitAudioClip;

    private bool isSoundEffectsOn = true;
    private readonly string PF_IsSoundEffectsOnString = "IsSoundEffectsOn";
    private readonly string PF_IsBackgroundMusicOnString = "IsBackgroundMusicOn";

    /// <summary>Whether sound effects play: the stored choice until the settings have been applied, then the toggle's.</summary>
    public bool IsSoundEffectsOn => _initialized ? isSoundEffectsOn : world.Prefs.GetString(PF_IsSoundEffectsOnString) != "False";

    private bool _initialized;

    protected override void Start()
    {
        startFrame = world.Time.frameCount;
        if (IsRegisteredInstance) Initialize();
    }

    protected override void Update()
    {
        if (BackgoundMusicLoopClip is not null || MusicLoopMaker is null || !IsRegisteredInstance) return;
        // Not in the frame that first shows the scene: the music is made beside play, never beside that frame.
        if (makingMusic is null)
        {
            if (world.Time.frameCount > startFrame) makingMusic = MusicLoopMaker();
            return;
        }
        if (!makingMusic.IsCompleted) return;
        BackgoundMusicLoopClip = makingMusic.Result;
        if (BackgroundMusicLoopAudioSource is not { } music) return;
        music.clip = BackgoundMusicLoopClip;
        if (isMusicOn) music.Play();
    }

    /// <summary>Gives the music its clip, applies both stored settings and shows them on the settings toggles.</summary>
    public void Initialize()
    {
        _initialized = true;
        if (BackgroundMusicLoopAudioSource is not null) BackgroundMusicLoopAudioSource.clip = BackgoundMusicLoopClip;

        var prefs = world.Prefs;
        // Only the exact text "False" means off: an absent, empty or differently spelt value plays (and is logged).
        bool isMusicOn = StoredSwitch(PF_IsBackgroundMusicOnString) != "False";
        SwitchBackgroundMusicLoop(isMusicOn);

        if (prefs.HasKey(PF_IsSoundEffectsOnString)) isSoundEffectsOn = StoredSwitch(PF_IsSoundEffectsOnString) != "False";
        else prefs.SetString(PF_IsSoundEffectsOnString, "True");

        MenuMgr.Required.SetSoundSettingsToggles(isSoundEffectsOn, isMusicOn);
    }

    /// <summary>The music toggle's handler: starts the music from its beginning or stops it, and stores the choice.</summary>
    public void SwitchBackgroundMusicLoop(bool isOn)
    {
        isMusicOn = isOn;
        if (BackgroundMusicLoopAudioSource is { } music)
        {
            if (isOn) music.Play();
            else music.Stop();
        }
        Store(PF_IsBackgroundMusicOnString, isOn);
    }

    /// <summary>The effects toggle's handler: switches the effects and the other effect sources, and stores the choice.</summary>
    public void SwitchSoundEffects(bool isOn)
    {
        isSoundEffectsOn = isOn;
        foreach (var source in OtherAudioSources)
            if (source is not null) source.enabled = isOn;
        Store(PF_IsSoundEffectsOnString, isOn);
    }

    // A player's change is saved at once, so a crash right after it keeps it; applying the stored value at start
    // writes nothing.
    private void Store(string key, bool isOn)
    {
        string text = isOn ? "True" : "False";
        if (world.Prefs.HasKey(key) && world.Prefs.GetString(key) == text) return;
        world.Prefs.SetString(key, text);
        world.Prefs.Save();
    }

    private string? StoredSwitch(string key) => world.Prefs.ReadString(key, s => s is "True" or "False", "the text \"True\" or \"False\"");

    /// <summary>Plays an effect on the effects source, cutting off the one still playing; nothing while effects are off.</summary>
    public void PlayAudioClip(AudioClip? clip)
    {
        if (!isSoundEffectsOn || GameAudioSource is null) return;
        GameAudioSource.clip = clip;
        GameAudioSource.Play();
    }

    public void PlaySuccessfullPlacementAudioClip() => PlayAudioClip(SuccessfullPlacementAudioClip);

    public void PlayShapeMatchAudioClip() => PlayAudioClip(ShapeMatchAudioClip);

    public void PlayUnsuccessfullPlacementAudioClip() => PlayAudioClip(UnsuccessfullPlacementAudioClip);

    public void PlayGameOverAudio() => PlayAudioClip(GameOverAudioClip);

    public void PlaySwapClickAudioClip() => PlayAudioClip(SwapClickAudioClip);

    public void PlayUndoClickAudioClip() => PlayAudioClip(UndoClickAudioClip);

    public void PlayCoinCreditAudioClip() => PlayOnCoinSource(CoinCreditAudioClip);

    public void PlayCoinDebitAudioClip() => PlayOnCoinSource(CoinDebitAudioClip);

    private void PlayOnCoinSource(AudioClip? clip)
    {
        // The flag as well as the source's own switch: the source follows the effects toggle only once it moved.
        if (!isSoundEffectsOn || CoinAudioSource is null || clip is null) return;
        CoinAudioSource.clip = clip;
        CoinAudioSource.Play();
    }
}
