using System.Text.Json.Nodes;
using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>
/// Analytics for the desktop: one JSON line per event appended to a file in the data folder, in batches.
/// A file that cannot be written loses its events without notice, as sending would.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    private const int BatchSize = 16;
    private readonly string _path;
    private readonly Func<double> _gameTime;
    private readonly List<string> _batch = new();

    public JsonLinesAnalytics(string path, Func<double> gameTime)
    {
        _path = path;
        _gameTime = gameTime;
    }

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
            File.AppendAllLines(_path, _batch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Events are fire and forget: a full disk must not disturb the game.
        }
        _batch.Clear();
    }
}
