using static Tessera.Game.Audio.SoundSynth;

namespace Tessera.Game.Audio;

/// <summary>
/// The background music: eight bars of a calm chord progression at 80 beats a minute (24 seconds) with a
/// soft pad, a round bass, a plucked arpeggio with echoes and a sparse bell melody. Every note tail and echo
/// that runs past the end is wrapped onto the start, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    // The music has nothing above a few kHz worth keeping: half the effects' rate halves the work.
    public const int SampleRate = 22050;
    public const float BeatsPerMinute = 80f;
    public const int Bars = 8;
    private const int BeatsPerBar = 4;

    public static float Beat => 60f / BeatsPerMinute;
    public static float Bar => Beat * BeatsPerBar;
    public static float Length => Bar * Bars;

    // Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, Gsus4: each a bass root and a close voicing around middle C.
    private static readonly int[] Roots = [36, 33, 41, 43, 36, 40, 41, 43];
    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64],
        [60, 64, 67, 71], [52, 55, 59, 62], [53, 57, 60, 64], [55, 60, 62, 67],
    ];

    // Which chord tone each eighth note of a bar plays; two shapes alternate so the line keeps moving.
    private static readonly int[][] ArpeggioShapes = [[0, 1, 2, 3, 2, 1, 2, 3], [0, 2, 1, 3, 2, 3, 1, 2]];

    // The melody of the second half: (bar, beat, MIDI note, beats held).
    private static readonly (int Bar, float Beat, int Note, float Beats)[] Melody =
    [
        (4, 0f, 76, 2f), (4, 2.5f, 79, 1.5f),
        (5, 0f, 74, 2f), (5, 2f, 71, 2f),
        (6, 0f, 72, 1.5f), (6, 1.5f, 76, 1.5f), (6, 3f, 77, 1f),
        (7, 0f, 74, 3f),
    ];

    public static float[] Render(int sampleRate)
    {
        var mix = Silence(Length, sampleRate);
        var arpeggio = new float[mix.Length];
        var pad = new Envelope(Attack: 0.9f, Decay: 0f, Release: 1.3f);
        var bass = new Envelope(0.02f, 0.9f, 0.3f);
        var pluck = new Envelope(0.003f, 0.3f, 0.35f);
        var bell = new Envelope(0.01f, 0.9f, 0.8f);
        Partial[] warm = [new(1f, 1f), new(2f, 0.18f)];

        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * Bar;
            foreach (var note in Chords[bar])
                AddTone(mix, sampleRate, barStart, Bar, Note(note), 0.075f, warm, pad, wrap: true, detune: 0.0025f);

            float root = Note(Roots[bar]);
            AddTone(mix, sampleRate, barStart, Beat * 1.8f, root, 0.3f, warm, bass, wrap: true);
            AddTone(mix, sampleRate, barStart + 2 * Beat, Beat * 1.3f, root, 0.24f, warm, bass, wrap: true);
            AddTone(mix, sampleRate, barStart + 3.5f * Beat, Beat * 0.45f, root * 1.5f, 0.16f, warm, bass, wrap: true);

            var shape = ArpeggioShapes[bar % ArpeggioShapes.Length];
            for (int eighth = 0; eighth < shape.Length; eighth++)
            {
                // Each beat leans on its first eighth; the bar's last notes thin out towards the next chord.
                float accent = eighth % 2 == 0 ? 1f : 0.72f;
                if (eighth >= 6) accent *= 0.8f;
                float start = barStart + eighth * Beat / 2;
                AddTone(arpeggio, sampleRate, start, Beat / 2, Note(Chords[bar][shape[eighth]] + 12), 0.15f * accent, Pluck, pluck, wrap: true);
            }
        }

        foreach (var (bar, beat, note, beats) in Melody)
            AddTone(mix, sampleRate, bar * Bar + beat * Beat, beats * Beat, Note(note), 0.16f, Bell, bell, wrap: true);

        // Dotted-eighth echoes give the arpeggio space without blurring the chords.
        MixWithEcho(mix, arpeggio, sampleRate, delay: Beat * 0.75f, feedback: 0.38f, echoes: 4);
        Normalize(mix, 0.45f);
        return mix;
    }
}
