using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessera.Game.Platform;

namespace Tessera.Game.Flow.Resume;

/// <summary>
/// The unfinished game's file in the data folder, for the whole run: read once at the start (what cannot be
/// resumed is set aside with its reason), written whole after every move, and removed when the game is finished
/// or abandoned for a new one. A game read at the start waits here until the game scene takes it up.
/// </summary>
public sealed class UnfinishedGame : PersistentController<UnfinishedGame>
{
    public const string FileName = "unfinished-game.json";
    public const string SavedLine = "Game saved";
    public const string ResumedLine = "Game resumed";

    private StoredDocument? _file;
    private (SavedGame Game, string Fingerprint)? _waiting;
    private int _move;

    /// <summary>The file, opened the first time it is needed.</summary>
    public StoredDocument File => _file ??= new StoredDocument(
        Files.Open(FileName, "a saved-game file"), world.Log, "The unfinished game", "a new game starts");

    private IDataFiles Files => world.Services.TryGet<IDataFiles>() ?? new MemoryDataFiles();

    /// <summary>
    /// Reads the file at the start of the run. A game that can go on at a level of this version waits for the game
    /// scene, and its level is made the current one; anything else is set aside with its reason.
    /// </summary>
    public void ReadAtStart()
    {
        var text = File.Read();
        if (text is null) return;
        var (game, refusal) = SavedGameText.Parse(text);
        if (game is null)
        {
            File.SetAside(refusal!);
            return;
        }
        var config = GameModeConfig.Required;
        if (SavedGameCheck.LevelRefusal(game.Level, config.DifferentGameModes) is { } wrongLevel)
        {
            File.SetAside(wrongLevel);
            return;
        }
        if (config.CurrentGameLevel != game.Level.Id) config.ChangeGameConfig(config.DifferentGameModes[game.Level.Id]);
        _waiting = (game, Fingerprint(text));
        _move = game.Move;
    }

    /// <summary>The game read at the start with the fingerprint of its text, once: the first game scene goes on with it.</summary>
    public (SavedGame Game, string Fingerprint)? TakeWaiting()
    {
        var waiting = _waiting;
        _waiting = null;
        return waiting;
    }

    /// <summary>A waiting game that turned out not to fit the deck: set aside, and a new game starts.</summary>
    public void Refuse(string why) => File.SetAside(why);

    /// <summary>Writes the game as the next move; the log says which move, with a fingerprint of what was written.</summary>
    public void Save(SavedGame game)
    {
        var kept = game with { Move = _move + 1 };
        var text = SavedGameText.FormatUtf8(kept);
        if (!File.Write(text)) return;
        _move = kept.Move;
        world.Log.Info($"{SavedLine}: {Describe(kept, Fingerprint(text))}.");
    }

    /// <summary>Nothing is left to resume: the game was finished, or given up for a new one.</summary>
    public void Remove()
    {
        _waiting = null;
        _move = 0;
        File.Delete();
    }

    /// <summary>What the log says of a kept game, the same when saved and when resumed.</summary>
    public static string Describe(SavedGame game, string fingerprint) =>
        string.Create(CultureInfo.InvariantCulture,
            $"move {game.Move}, {game.Laid.Count} tiles laid, {game.WildHand.Count + game.ColouredHand.Count} in the hand, level '{game.Level.Name}' (fingerprint {fingerprint})");

    /// <summary>A short fingerprint of a kept game's text: the same text, the same fingerprint.</summary>
    public static string Fingerprint(string text) => Fingerprint(Encoding.UTF8.GetBytes(text));

    public static string Fingerprint(ReadOnlySpan<byte> utf8)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8, hash);
        return Convert.ToHexStringLower(hash[..4]);
    }
}
