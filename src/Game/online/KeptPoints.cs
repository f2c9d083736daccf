using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// The points of finished games on their way to the game backend. Each game's points are stored under an
/// identifier of their own before they are sent, stay stored until the service has taken them, and go again
/// after the next successful login when it had not; the identifier makes the service count a repeat once, so a
/// game's points are never counted twice, even when an answer was lost.
/// </summary>
public sealed class KeptPoints
{
    /// <summary>The preferences key: a JSON list of the games not yet taken, each an identifier and its points.</summary>
    public const string PreferenceKey = "UnsentGamePoints";

    /// <summary>The most games kept; past it the lowest are let go, since the leaderboard keeps each player's best.</summary>
    public const int MaxKept = 50;

    public const string SentLine = "User statistics updated";

    private readonly HashSet<string> _onTheirWay = new();

    public sealed record Entry(string Id, int Points);

    /// <summary>The world's outbox: one per running game, kept across scene loads.</summary>
    public static KeptPoints Of(World world) => world.Instances.ClassState<KeptPoints>();

    /// <summary>The games kept now, oldest first.</summary>
    public static IReadOnlyList<Entry> Stored(World world) => Read(world);

    /// <summary>A finished game's points: stored, then sent. Nothing waits for the answer.</summary>
    public void Report(World world, int points)
    {
        var entry = new Entry(Guid.NewGuid().ToString("N"), points);
        var all = Read(world);
        all.Add(entry);
        while (all.Count > MaxKept)
        {
            var lowest = all.MinBy(e => e.Points)!;
            all.Remove(lowest);
            world.Log.Info($"The points of an unsent game were let go: more than {MaxKept} games are waiting.", about: $"{lowest.Points} points");
        }
        Write(world, all);
        Send(world, entry);
    }

    /// <summary>Sends every kept game not already on its way: after a successful login.</summary>
    public void SendKept(World world)
    {
        foreach (var entry in Read(world))
            if (!_onTheirWay.Contains(entry.Id)) Send(world, entry);
    }

    private void Send(World world, Entry entry)
    {
        var backend = world.Services.TryGet<IGameBackend>();
        var log = world.Log;
        if (backend is null)
        {
            log.Info("No game backend is available; the game's points are kept to be sent later.", about: $"{entry.Points} points");
            return;
        }
        _onTheirWay.Add(entry.Id);
        backend.UpdatePlayerStatistics(entry.Id, new[] { new StatisticUpdate(GameMgrPointsName, entry.Points) },
            onSuccess: () =>
            {
                _onTheirWay.Remove(entry.Id);
                Remove(world, entry.Id);
                log.Info(SentLine, about: $"the game backend has a game's {entry.Points} points");
            },
            onError: error =>
            {
                _onTheirWay.Remove(entry.Id);
                log.Error(error.Report, about: $"the game backend did not take a game's {entry.Points} points");
                if (error.IsWorthRetrying) return;
                // Refused as wrong: sending the same again would be refused again.
                Remove(world, entry.Id);
                log.Info("The refused points are not kept.", about: $"{entry.Points} points");
            });
    }

    private const string GameMgrPointsName = Flow.GameMgr.PointsStatisticName;

    private static void Remove(World world, string id)
    {
        var all = Read(world);
        if (all.RemoveAll(e => e.Id == id) > 0) Write(world, all);
    }

    private static List<Entry> Read(World world)
    {
        var text = world.Prefs.GetString(PreferenceKey);
        if (text.Length == 0) return new();
        try
        {
            using var document = JsonDocument.Parse(text);
            var entries = new List<Entry>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                var id = item.GetProperty("id").GetString();
                int points = item.GetProperty("points").GetInt32();
                if (string.IsNullOrEmpty(id) || id.Length > 64 || !id.All(char.IsAsciiLetterOrDigit)) throw new FormatException("an identifier is malformed");
                entries.Add(new Entry(id, points));
            }
            return entries;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Kept aside for whoever looks, and the key cleared, so a damaged list never stops a game over.
            world.Prefs.SetString(PreferenceKey + ".refused", text);
            world.Prefs.DeleteKey(PreferenceKey);
            world.Prefs.Save();
            world.Log.Error($"The kept points of unsent games could not be read and were set aside as \"{PreferenceKey}.refused\".", about: ex.Message);
            return new();
        }
    }

    private static void Write(World world, List<Entry> entries)
    {
        if (entries.Count == 0) world.Prefs.DeleteKey(PreferenceKey);
        else
        {
            var text = new StringBuilder("[");
            for (int i = 0; i < entries.Count; i++)
                text.Append(i == 0 ? "" : ",").Append("{\"id\":\"").Append(entries[i].Id).Append("\",\"points\":").Append(entries[i].Points.ToString(CultureInfo.InvariantCulture)).Append('}');
            world.Prefs.SetString(PreferenceKey, text.Append(']').ToString());
        }
        // Stored at once: a game's points must survive the game being closed before they are sent.
        world.Prefs.Save();
    }
}
