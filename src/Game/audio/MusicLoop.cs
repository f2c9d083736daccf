using static Tessera.Game.Audio.SoundSynth;

namespace Tessera.Game.Audio;

/// <summary>
/// The background music: 24 bars at 80 beats a minute (72 seconds) in three sections — the theme, a quieter
/// middle on other chords with the arpeggio thinned to a few notes and a slow melody, and the theme again
/// with a new melody — over a soft pad, a round bass with its overtones (so it carries on small speakers) and
/// a plucked arpeggio with echoes. Every note tail and echo that runs past the end is wrapped onto the start,
/// so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    // The music has nothing above a few kHz worth keeping: half the effects' rate halves the work.
    public const int SampleRate = 22050;
    public const float BeatsPerMinute = 80f;
    private const int BeatsPerBar = 4;

    /// <summary>Its loudness over the whole loop (integrated, LUFS).</summary>
    public const double IntegratedLoudness = -22.0;

    public static float Beat => 60f / BeatsPerMinute;
    public static float Bar => Beat * BeatsPerBar;
    public static int Bars => Sections.Sum(s => s.Roots.Length);
    public static float Length => Bar * Bars;

    /// <summary>
    /// Eight bars of the loop: each bar's bass root and close chord voicing, the melody as (bar within the
    /// section, beat, MIDI note, beats held), how much of the arpeggio plays (eighths out of eight) and the
    /// section's level.
    /// </summary>
    private sealed record Section(int[] Roots, int[][] Chords, (int Bar, float Beat, int Note, float Beats)[] Melody, int ArpeggioNotes, float Level);

    // Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, Gsus4.
    private static readonly int[] ThemeRoots = [36, 33, 41, 43, 36, 40, 41, 43];
    private static readonly int[][] ThemeChords =
    [
        [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64],
        [60, 64, 67, 71], [52, 55, 59, 62], [53, 57, 60, 64], [55, 60, 62, 67],
    ];

    private static readonly Section[] Sections =
    [
        new(ThemeRoots, ThemeChords,
        [
            (4, 0f, 76, 2f), (4, 2.5f, 79, 1.5f),
            (5, 0f, 74, 2f), (5, 2f, 71, 2f),
            (6, 0f, 72, 1.5f), (6, 1.5f, 76, 1.5f), (6, 3f, 77, 1f),
            (7, 0f, 74, 3f),
        ], ArpeggioNotes: 8, Level: 1f),
        // Am7, Fmaj7, Dm7, Em7, Am7, Dm9, Fmaj7, Gsus4: the quiet middle, a breath between the themes.
        new([33, 41, 38, 40, 33, 38, 41, 43],
        [
            [57, 60, 64, 67], [57, 60, 64, 65], [57, 60, 62, 65], [55, 59, 62, 64],
            [57, 60, 64, 67], [57, 60, 64, 65], [53, 57, 60, 64], [55, 60, 62, 67],
        ],
        [
            (0, 1f, 72, 3f), (1, 1f, 69, 3f), (2, 1f, 74, 2f), (2, 3f, 72, 1f), (3, 0f, 71, 4f),
            (5, 1f, 76, 3f), (6, 0f, 72, 2f), (6, 2f, 74, 2f), (7, 0f, 67, 4f),
        ], ArpeggioNotes: 3, Level: 0.55f),
        new(ThemeRoots, ThemeChords,
        [
            (0, 2f, 79, 2f), (1, 0f, 76, 3f), (2, 2f, 77, 1f), (2, 3f, 76, 1f), (3, 0f, 74, 4f),
            (4, 0f, 79, 1.5f), (4, 1.5f, 81, 2.5f), (5, 0f, 79, 2f), (5, 2f, 76, 2f),
            (6, 0f, 77, 1f), (6, 1f, 76, 1f), (6, 2f, 74, 2f), (7, 0f, 72, 4f),
        ], ArpeggioNotes: 8, Level: 0.95f),
    ];

    // Which chord tone each eighth note of a bar plays; two shapes alternate so the line keeps moving.
    private static readonly int[][] ArpeggioShapes = [[0, 1, 2, 3, 2, 1, 2, 3], [0, 2, 1, 3, 2, 3, 1, 2]];

    // The bass's overtones stand in for its fundamental where a small speaker cannot play it: the ear hears
    // the missing low note from the row of its harmonics.
    private static readonly Partial[] BassTone = [new(1f, 0.5f), new(2f, 0.55f), new(3f, 0.35f), new(4f, 0.18f), new(5f, 0.08f)];
    private static readonly Partial[] Warm = [new(1f, 1f), new(2f, 0.18f)];

    // Time after a section's end that its last notes, released, still sound for.
    private const float Tail = 2f;

    public static float[] Render(int sampleRate)
    {
        // The sections are made one after the other, on the one thread that makes the sounds, and each is laid
        // into the loop as soon as it is made.
        var starts = new int[Sections.Length];
        for (int i = 1; i < Sections.Length; i++) starts[i] = starts[i - 1] + Sections[i - 1].Roots.Length;
        var mix = Silence(Length, sampleRate);
        var arpeggio = new float[mix.Length];
        // One pair of buffers serves every section: a section shorter than the longest lays only silence after it.
        var sectionMix = Silence(Sections.Max(s => s.Roots.Length) * Bar + Tail, sampleRate);
        var sectionArpeggio = new float[sectionMix.Length];
        for (int i = 0; i < Sections.Length; i++)
        {
            Array.Clear(sectionMix);
            Array.Clear(sectionArpeggio);
            RenderSection(Sections[i], sampleRate, sectionMix, sectionArpeggio);
            int offset = (int)MathF.Round(starts[i] * Bar * sampleRate);
            // What sounds past the loop's end continues at its start.
            AddWrapped(mix, sectionMix, offset);
            AddWrapped(arpeggio, sectionArpeggio, offset);
        }
        // Dotted-eighth echoes give the arpeggio space without blurring the chords.
        MixWithEcho(mix, arpeggio, sampleRate, delay: Beat * 0.75f, feedback: 0.38f, echoes: 4);
        SetLoopLoudness(mix, sampleRate, IntegratedLoudness);
        return mix;
    }

    private static void RenderSection(Section section, int sampleRate, float[] mix, float[] arpeggio)
    {
        var pad = new Envelope(Attack: 0.9f, Decay: 0f, Release: 1.3f);
        var bass = new Envelope(0.02f, 0.9f, 0.3f);
        var pluck = new Envelope(0.003f, 0.3f, 0.35f);
        var bell = new Envelope(0.01f, 0.9f, 0.8f);
        float level = section.Level;
        for (int i = 0; i < section.Roots.Length; i++)
        {
            float barStart = i * Bar;
            var chord = section.Chords[i];
            foreach (var note in chord)
                AddTone(mix, sampleRate, barStart, Bar, Note(note), 0.075f * MathF.Sqrt(level), Warm, pad, detune: 0.0025f);

            float root = Note(section.Roots[i]);
            AddTone(mix, sampleRate, barStart, Beat * 1.8f, root, 0.3f * level, BassTone, bass);
            AddTone(mix, sampleRate, barStart + 2 * Beat, Beat * 1.3f, root, 0.24f * level, BassTone, bass);
            if (section.ArpeggioNotes == 8)
                AddTone(mix, sampleRate, barStart + 3.5f * Beat, Beat * 0.45f, root * 1.5f, 0.16f * level, BassTone, bass);

            var shape = ArpeggioShapes[i % ArpeggioShapes.Length];
            for (int eighth = 0; eighth < section.ArpeggioNotes; eighth++)
            {
                // Each beat leans on its first eighth; the bar's last notes thin out towards the next chord.
                float accent = eighth % 2 == 0 ? 1f : 0.72f;
                if (eighth >= 6) accent *= 0.8f;
                // A thinned arpeggio spreads its few notes over the bar.
                int slot = eighth * 8 / section.ArpeggioNotes;
                AddTone(arpeggio, sampleRate, barStart + slot * Beat / 2, Beat / 2, Note(chord[shape[slot]] + 12), 0.15f * accent * level, Pluck, pluck);
            }
        }
        foreach (var (bar, beat, note, beats) in section.Melody)
            AddTone(mix, sampleRate, bar * Bar + beat * Beat, beats * Beat, Note(note), 0.16f * MathF.Sqrt(level), Bell, bell);
    }

    private static void SetLoopLoudness(float[] mix, int sampleRate, double lufs)
    {
        double now = Loudness.IntegratedLoop(mix, sampleRate);
        float scale = (float)Math.Pow(10, (lufs - now) / 20);
        for (int i = 0; i < mix.Length; i++) mix[i] *= scale;
    }
}
