/*
 * Turns a set of clips into Markdown text and splices such text into an existing page. Measure
 * runs each clip through the loudness and peak meters and returns both tables as one string that
 * ends in a line break; TryReplace takes such a string and puts it between the two marker lines.
 * The methods share no state, so either can be called alone. Numbers are formatted with the
 * invariant culture, so the same figures give the same text whatever the machine's locale.
 */
using System.Globalization;
using System.Text;
using Tessera.Engine.Audio;
using Tessera.Game.Audio;
using Tessera.Game.Tests.Audio;

namespace Tessera.SoundReport;

/// <summary>The figures of a set of clips as two Markdown tables: the effects, then the music loop.</summary>
public static class SoundTables
{
    public const string Begin = "<!-- sound report: begin -->";
    public const string End = "<!-- sound report: end -->";

    public static string Measure(GameSounds sounds)
    {
        var text = new StringBuilder();
        var effects = sounds.All.Where(c => c != sounds.BackgroundMusicLoop).ToList();
        // The zero point of the fourth column: each effect's loudness minus this one, so the
        // placement's own row reads 0.0.
        double placement = LoudnessOf(sounds.SuccessfullPlacement);
        text.AppendLine("| Clip | Length (s) | Loudness (LUFS, loudest 400 ms) | Against the placement (LU) | Sample peak (dBFS) | True peak (dBTP) | Energy above 12 kHz (dB of the whole) |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var clip in effects)
        {
            double loudness = LoudnessOf(clip);
            text.AppendLine(Row(clip.name, F(clip.length, "0.00"), F(loudness), Signed(loudness - placement),
                F(ClipMeter.SamplePeakDb(clip.samples)), F(ClipMeter.TruePeakDb(clip.samples)),
                ShareDb(ClipMeter.BandShare(clip.samples, clip.sampleRate, 12000, double.MaxValue))));
        }

        var music = sounds.BackgroundMusicLoop;
        var (quietest, loudest) = ClipMeter.ShortTermRange(music.samples, music.sampleRate);
        text.AppendLine();
        text.AppendLine("| Music loop | |");
        text.AppendLine("|---|---:|");
        text.AppendLine(Row("Length (s)", F(music.length)));
        // Seconds in an hour over the clip's seconds: a loop of 90 s would read 40.0.
        text.AppendLine(Row("Repeats an hour", F(3600 / music.length)));
        text.AppendLine(Row("Integrated loudness (LUFS)", F(Loudness.IntegratedLoop(music.samples, music.sampleRate))));
        text.AppendLine(Row("Quietest 3 s (LUFS)", F(quietest)));
        text.AppendLine(Row("Loudest 3 s (LUFS)", F(loudest)));
        text.AppendLine(Row("Sample peak (dBFS)", F(ClipMeter.SamplePeakDb(music.samples))));
        text.AppendLine(Row("True peak (dBTP)", F(ClipMeter.TruePeakDb(music.samples, loops: true))));
        text.AppendLine(Row("Energy below 150 Hz", Percent(ClipMeter.BandShare(music.samples, music.sampleRate, 0, 150))));
        return text.ToString();
    }

    /// <summary>The page with the text between its marker lines replaced by <paramref name="tables"/>.</summary>
    public static bool TryReplace(string page, string tables, out string replaced)
    {
        // Assigned before the checks, so on failure the caller gets the page back unchanged.
        replaced = page;
        int begin = page.IndexOf(Begin, StringComparison.Ordinal);
        int end = page.IndexOf(End, StringComparison.Ordinal);
        // A missing End gives -1, which is below any valid begin, so this one test covers a
        // missing marker and markers in the wrong order.
        if (begin < 0 || end < begin) return false;
        int from = begin + Begin.Length;
        // Both markers stay in the page, so a later run can find and replace the same stretch.
        replaced = page[..from] + "\n" + tables + page[end..];
        return true;
    }

    private static double LoudnessOf(AudioClip clip) => Loudness.MaxMomentary(clip.samples, clip.sampleRate);

    private static string Row(params string[] cells) => "| " + string.Join(" | ", cells) + " |";

    private static string F(double value, string format = "0.0") => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// The plus starts at 0.05 because smaller values round to zero at one decimal: 0.04 prints
    /// 0.0, 0.05 prints +0.1. Negative values bring their own minus.
    /// </summary>
    private static string Signed(double value) => (value >= 0.05 ? "+" : "") + F(value);

    /// <summary>
    /// A share of 0.01 gives -20.0; zero has no finite logarithm, hence the word.
    /// </summary>
    private static string ShareDb(double share) => share > 0 ? F(10 * Math.Log10(share)) : "none";

    private static string Percent(double share) => F(share * 100) + " %";
}
