using Tessera.Engine.Audio;
using static Tessera.Game.Audio.SoundSynth;

namespace Tessera.Game.Audio;

/// <summary>
/// Every clip the game plays, synthesised once per process: the effects of play, the coin sounds and the
/// background music loop. Clips are never changed after they are made, so all games (and worlds) share them,
/// and a backend that keeps a loaded copy per clip loads each only once.
/// </summary>
public sealed class GameSounds
{
    public const int EffectSampleRate = 44100;

    private static readonly Lazy<GameSounds> SharedSet = new(() => new GameSounds(withMusic: false), LazyThreadSafetyMode.ExecutionAndPublication);

    // The shared music loop is most of the work: it is made on its own worker thread once asked for (the game
    // scene asks after its first frame is on screen), so that it never competes with the window's opening or
    // the first frames.
    private static readonly Lazy<Task<AudioClip>> SharedMusic = new(() => Task.Run(MakeMusicLoop), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly AudioClip? _music;

    private GameSounds(bool withMusic)
    {
        MakeEffects();
        if (withMusic) _music = MakeMusicLoop();
    }

    private static AudioClip MakeMusicLoop() => new("BackgroundMusicLoop", MusicLoop.Render(MusicLoop.SampleRate), MusicLoop.SampleRate);

    /// <summary>The shared music loop if it has been made, else null.</summary>
    public static AudioClip? MadeMusicLoop => SharedMusic.IsValueCreated && SharedMusic.Value.IsCompletedSuccessfully ? SharedMusic.Value.Result : null;

    /// <summary>Starts making the shared music loop on a worker thread, once; the task ends with the clip.</summary>
    public static Task<AudioClip> MakeMusicLoopAhead() => SharedMusic.Value;

    // Loudness of each effect (its loudest 400 ms, LUFS): the placement is heard most and sets the level; a
    // failure sits a little under a success, the clicks of the controls under both, the rare fanfare above.
    private const double PlacementLoudness = -20.0;
    private const double ShapeMatchLoudness = -19.0;
    private const double FailedPlacementLoudness = -21.5;
    private const double GameOverLoudness = -18.0;
    private const double ClickLoudness = -22.0;
    private const double CoinCreditLoudness = -20.5;
    private const double CoinDebitLoudness = -21.5;

    private void MakeEffects()
    {
        SuccessfullPlacement = Effect("Placement", MakePlacement, PlacementLoudness);
        ShapeMatch = Effect("ShapeMatch", MakeShapeMatch, ShapeMatchLoudness);
        UnsuccessfullPlacement = Effect("PlacementFailed", MakeFailedPlacement, FailedPlacementLoudness);
        GameOver = Effect("GameOver", MakeGameOver, GameOverLoudness);
        SwapClick = Effect("SwapClick", MakeSwapClick, ClickLoudness);
        UndoClick = Effect("UndoClick", MakeUndoClick, ClickLoudness);
        CoinCredit = Effect("CoinCredit", MakeCoinCredit, CoinCreditLoudness);
        CoinDebit = Effect("CoinDebit", MakeCoinDebit, CoinDebitLoudness);
    }

    /// <summary>A fresh set; games use <see cref="Shared"/>, this is for measuring what making one costs.</summary>
    public static GameSounds Synthesize() => new(withMusic: true);

    /// <summary>The process-wide set, made on first use (waiting for <see cref="SynthesizeAhead"/> if it is under way).</summary>
    public static GameSounds Shared => SharedSet.Value;

    /// <summary>Makes the shared set's effects on a worker thread, so they are ready by the time the first game scene asks.</summary>
    public static void SynthesizeAhead() => Task.Run(() => _ = SharedSet.Value);

    public AudioClip SuccessfullPlacement { get; private set; } = null!;
    public AudioClip ShapeMatch { get; private set; } = null!;
    public AudioClip UnsuccessfullPlacement { get; private set; } = null!;
    public AudioClip GameOver { get; private set; } = null!;
    public AudioClip SwapClick { get; private set; } = null!;
    public AudioClip UndoClick { get; private set; } = null!;
    public AudioClip CoinCredit { get; private set; } = null!;
    public AudioClip CoinDebit { get; private set; } = null!;
    /// <summary>The music loop; the shared set's is made (and waited for) on first use, see <see cref="MakeMusicLoopAhead"/>.</summary>
    public AudioClip BackgroundMusicLoop => _music ?? MakeMusicLoopAhead().Result;

    /// <summary>Every clip, the music last.</summary>
    public IReadOnlyList<AudioClip> All =>
        [SuccessfullPlacement, ShapeMatch, UnsuccessfullPlacement, GameOver, SwapClick, UndoClick, CoinCredit, CoinDebit, BackgroundMusicLoop];

    private static AudioClip Effect(string name, Func<int, float[]> make, double loudness)
    {
        var samples = make(EffectSampleRate);
        FadeEnds(samples, EffectSampleRate);
        SetLoudness(samples, EffectSampleRate, loudness);
        return new AudioClip(name, samples, EffectSampleRate);
    }

    // A soft wooden tap: a short mallet note over a tiny click of noise, the tile settling.
    private static float[] MakePlacement(int rate)
    {
        var s = Silence(0.22f, rate);
        AddTone(s, rate, 0f, 0.2f, Note(76), 0.6f, Pluck, new Envelope(0.002f, 0.045f, 0.02f));
        AddTone(s, rate, 0f, 0.2f, Note(64), 0.3f, Sine, new Envelope(0.002f, 0.06f, 0.02f));
        AddNoise(s, rate, 0f, 0.012f, 0.25f, 3000f, new Envelope(0.0005f, 0.004f, 0.005f));
        return s;
    }

    // A bright rising chime of four bell notes (a major arpeggio) left to ring out: a small reward.
    private static float[] MakeShapeMatch(int rate)
    {
        var s = Silence(1.7f, rate);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            AddRingingBell(s, rate, i * 0.07f, Note(notes[i]), 0.5f, ring: 0.2f);
        return s;
    }

    // A struck bell that sounds to the clip's end: each partial dies away on its own, the higher ones sooner, as
    // metal does, so nothing is left to fade by the time the clip ends.
    private static void AddRingingBell(float[] s, int rate, float start, float frequency, float amplitude, float ring)
    {
        float length = s.Length / (float)rate - start;
        foreach (var partial in Bell)
            AddTone(s, rate, start, length, frequency * partial.Multiple, amplitude * partial.Amplitude, Sine,
                new Envelope(0.003f, ring / MathF.Sqrt(partial.Multiple), 0f));
    }

    // A muted, falling two-note "bonk": clearly a no, without being harsh.
    private static float[] MakeFailedPlacement(int rate)
    {
        var s = Silence(0.42f, rate);
        AddGlide(s, rate, 0f, 0.14f, Note(58), Note(56), 0.6f, Hollow, new Envelope(0.004f, 0.07f, 0.03f));
        AddGlide(s, rate, 0.15f, 0.22f, Note(53), Note(51), 0.6f, Hollow, new Envelope(0.004f, 0.09f, 0.05f));
        return s;
    }

    // A small fanfare: an arpeggio climbing to a held, shimmering major chord.
    private static float[] MakeGameOver(int rate)
    {
        var s = Silence(2.6f, rate);
        int[] run = [60, 64, 67, 72, 76];
        for (int i = 0; i < run.Length; i++)
            AddTone(s, rate, i * 0.12f, 0.3f, Note(run[i]), 0.45f, Pluck, new Envelope(0.003f, 0.2f, 0.1f));
        foreach (var note in new[] { 60, 64, 67, 72, 79 })
            AddTone(s, rate, 0.62f, 1.3f, Note(note), 0.3f, Bell, new Envelope(0.02f, 0.9f, 0.6f), detune: 0.002f);
        AddTone(s, rate, 0.62f, 1.4f, Note(48), 0.35f, Sine, new Envelope(0.03f, 1.2f, 0.5f));
        return s;
    }

    // The swap: a quick upward whoosh, the hand being shuffled.
    private static float[] MakeSwapClick(int rate)
    {
        var s = Silence(0.16f, rate);
        AddGlide(s, rate, 0f, 0.12f, 420f, 980f, 0.5f, Pluck, new Envelope(0.004f, 0.06f, 0.03f));
        AddNoise(s, rate, 0f, 0.1f, 0.18f, 3000f, new Envelope(0.01f, 0.04f, 0.03f), seed: 17u);
        return s;
    }

    // The undo: the swap's mirror, a quick downward sweep, a step taken back.
    private static float[] MakeUndoClick(int rate)
    {
        var s = Silence(0.16f, rate);
        AddGlide(s, rate, 0f, 0.12f, 900f, 380f, 0.5f, Hollow, new Envelope(0.004f, 0.06f, 0.03f));
        AddNoise(s, rate, 0f, 0.012f, 0.2f, 2500f, new Envelope(0.0005f, 0.004f, 0.004f), seed: 29u);
        return s;
    }

    // Coins coming in: the familiar quick high step up.
    private static float[] MakeCoinCredit(int rate)
    {
        var s = Silence(0.45f, rate);
        AddTone(s, rate, 0f, 0.07f, Note(83), 0.5f, Hollow, new Envelope(0.002f, 0f, 0.01f));
        AddTone(s, rate, 0.07f, 0.3f, Note(88), 0.5f, Hollow, new Envelope(0.002f, 0.12f, 0.05f));
        AddTone(s, rate, 0.07f, 0.3f, Note(100), 0.12f, Bell, new Envelope(0.002f, 0.08f, 0.05f));
        return s;
    }

    // Coins going out: the same two notes falling, softer and duller.
    private static float[] MakeCoinDebit(int rate)
    {
        var s = Silence(0.4f, rate);
        AddTone(s, rate, 0f, 0.08f, Note(88), 0.45f, Pluck, new Envelope(0.002f, 0.05f, 0.01f));
        AddTone(s, rate, 0.09f, 0.25f, Note(81), 0.45f, Pluck, new Envelope(0.002f, 0.09f, 0.05f));
        return s;
    }
}
