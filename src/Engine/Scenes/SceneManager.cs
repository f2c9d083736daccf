using Tessera.Engine.Core;

namespace Tessera.Engine.Scenes;

/// <summary>
/// Scenes are builder functions registered by name. A load takes effect at the end of the frame: every root
/// object not marked persistent is destroyed, then the builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string? ActiveSceneName { get; private set; }

    /// <summary>How many times a scene has been built in this world.</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            return;
        }
        _pending = name;
    }

    public bool HasPendingLoad => _pending is not null;

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the current scene at once (start-up, and tests that build a scene directly).</summary>
    public void LoadNow(string name)
    {
        using var _ = _world.Enter();
        foreach (var root in _world.Roots.ToArray())
            if (!root.Persistent) GameObject.DestroyImmediate(root);
        ActiveSceneName = name;
        LoadCount++;
        _world.Lifecycle.BeginBuild();
        try { _builders[name](_world); }
        finally { _world.Lifecycle.EndBuild(); }
        SceneLoaded?.Invoke(name);
    }
}
