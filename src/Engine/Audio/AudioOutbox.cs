namespace Tessera.Engine.Audio;

/// <summary>
/// The requests of every audio source since the backend last took them. Headless, nothing takes them and
/// only the most recent are kept: nothing is heard and nothing fails.
/// </summary>
public sealed class AudioOutbox
{
    private const int KeepAtMost = 256;
    private readonly List<AudioCommand> _commands = new();
    private readonly List<AudioCommand> _history = new();
    private int _nextSourceId = 1;

    internal int NewSourceId() => _nextSourceId++;

    internal void Add(AudioCommand command)
    {
        _commands.Add(command);
        if (_commands.Count > KeepAtMost) _commands.RemoveAt(0);
        _history.Add(command);
        if (_history.Count > KeepAtMost) _history.RemoveAt(0);
    }

    /// <summary>The backend's call: every pending request, oldest first.</summary>
    public List<AudioCommand> Take()
    {
        var taken = _commands.ToList();
        _commands.Clear();
        return taken;
    }

    /// <summary>The latest requests, kept for tests whether or not a backend took them.</summary>
    public IReadOnlyList<AudioCommand> History => _history;
}
