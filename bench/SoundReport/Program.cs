using Tessera.Game.Audio;

namespace Tessera.SoundReport;

/// <summary>
/// Measures every clip the game synthesises and prints the figures as Markdown; with <c>--write FILE</c> it
/// puts them into that page between its two marker lines instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var tables = SoundTables.Measure(GameSounds.Synthesize());
        if (args is ["--write", var path])
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"sound report: {path} does not exist");
                return 2;
            }
            if (!SoundTables.TryReplace(File.ReadAllText(path), tables, out var page))
            {
                Console.Error.WriteLine($"sound report: {path} lacks the lines '{SoundTables.Begin}' and '{SoundTables.End}'");
                return 2;
            }
            File.WriteAllText(path, page);
            Console.WriteLine($"sound report: wrote the figures into {path}");
            return 0;
        }
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: Tessera.SoundReport [--write FILE]");
            return 2;
        }
        Console.Write(tables);
        return 0;
    }
}
