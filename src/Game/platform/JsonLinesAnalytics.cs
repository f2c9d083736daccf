using System.Text.Json.Nodes;
using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>
/// Analytics for the desktop without a game server: one JSON line per event appended to a file in the data folder,
/// in batches. The file is bounded: a batch that would take it past its size first moves it aside to one older
/// file (replacing the one before), so the two never hold much more than twice the bound. A file that cannot be
/// written loses its events without notice, as sending would.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    /// <summary>The size the file is kept under unless one batch alone is larger: about 5,000 events.</summary>
    public const long DefaultMaxFileBytes = 1 << 20;

    private const int BatchSize = 16;
    private readonly string _path;
    private readonly Func<double> _gameTime;
    private readonly long _maxFileBytes;
    private readonly List<string> _batch = new();

    public JsonLinesAnalytics(string path, Func<double> gameTime, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        _path = path;
        _gameTime = gameTime;
        _maxFileBytes = maxFileBytes;
    }

    /// <summary>Where the file goes when it is full: "analytics.jsonl" becomes "analytics.1.jsonl".</summary>
    public string OlderPath => Path.ChangeExtension(_path, null) + ".1" + Path.GetExtension(_path);

    public void CustomEvent(string name) => CustomEvent(name, Array.Empty<KeyValuePair<string, object>>());

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var values = new JsonObject();
        foreach (var (key, value) in parameters)
            values[key] = value switch
            {
                int i => JsonValue.Create(i),
                float f => JsonValue.Create(f),
                double d => JsonValue.Create(d),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(value.ToString()),
            };
        var line = new JsonObject { ["event"] = name, ["gameTime"] = Math.Round(_gameTime(), 3), ["parameters"] = values };
        _batch.Add(line.ToJsonString());
        if (_batch.Count >= BatchSize) Flush();
    }

    public void Flush()
    {
        if (_batch.Count == 0) return;
        try
        {
            // Opening a pipe nobody reads for writing waits for good, and the game would hang with it.
            if (PathKind.Of(_path) is not (FileKind.Missing or FileKind.RegularFile))
            {
                _batch.Clear();
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            RotateBefore(_batch.Sum(line => (long)System.Text.Encoding.UTF8.GetByteCount(line) + 1));
            File.AppendAllLines(_path, _batch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Events are fire and forget: a full disk must not disturb the game.
        }
        _batch.Clear();
    }

    private void RotateBefore(long adding)
    {
        var current = new FileInfo(_path);
        if (!current.Exists || current.Length == 0 || current.Length + adding <= _maxFileBytes) return;
        if (PathKind.Of(OlderPath) is FileKind.Missing or FileKind.RegularFile)
        {
            File.Move(_path, OlderPath, overwrite: true);
            return;
        }
        // Something else holds the older file's place: the full file is started afresh rather than grow for good.
        File.Delete(_path);
    }
}
