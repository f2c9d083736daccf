/*
 * Checks how scenes are loaded, replaced and survived. The constructor registers a "game" scene
 * whose builder makes a board with one logging Probe, numbered by build, so the shared log tells
 * which copy of the scene each event came from. LoadNow builds at once, while LoadScene only asks
 * for a load that the next Step carries out at its end. MakePersistent adds an object tree outside
 * the scenes that reloads must leave alone.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Tests.Core;

namespace Tessera.Engine.Tests.Scenes;

public sealed class SceneTests
{
    private readonly MemoryLogSink _sink = new();
    private readonly World _world;
    private readonly List<string> _log = new();
    private int _builds;

    public SceneTests()
    {
        _world = new World(new WorldOptions { LogSinks = { _sink } });
        _world.MakeCurrent();
        _world.Scenes.Register("game", _ =>
        {
            _builds++;
            var board = new GameObject("board");
            var cell = new GameObject("cell");
            cell.transform.SetParent(board.transform);
            // Log and Label are set after AddComponent, yet the tests expect to see Awake in the
            // log: it must run only after these assignments.
            var probe = cell.AddComponent<Probe>();
            probe.Log = _log;
            probe.Label = $"cell{_builds}";
        });
    }

    private Probe MakePersistent()
    {
        Probe probe = null!;
        // Building inside Build holds Awake back until the probe has its log and label, so
        // keeper.Awake is recorded.
        _world.Build(() =>
        {
            var controllers = new GameObject("controllers");
            var child = new GameObject("audio");
            child.transform.SetParent(controllers.transform);
            probe = child.AddComponent<Probe>();
            probe.Log = _log;
            probe.Label = "keeper";
            GameObject.DontDestroyOnLoad(child); // marks the root it belongs to
        });
        return probe;
    }

    [Fact]
    public void ALoadTakesEffectAtTheEndOfTheFrame()
    {
        _world.Scenes.LoadNow("game");
        var first = _world.FindFirst<Probe>()!;
        first.WhenUpdate = _ => _world.Scenes.LoadScene("game");
        // Drops the first Awake and OnEnable; Start remains to be seen, because it waits for the
        // first step.
        _log.Clear();

        _world.Step(0.1f);

        // The frame that asks for the load still finishes its LateUpdate. The old scene is then
        // torn down before the new one wakes, and cell2 has no Start yet because that belongs to
        // the next frame.
        Assert.Equal(new[]
        {
            "cell1.Start", "cell1.Update", "cell1.LateUpdate", "cell1.OnDisable", "cell1.OnDestroy", "cell2.Awake", "cell2.OnEnable",
        }, _log);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Equal(new[] { "board" }, _world.Roots.Select(r => r.name));
        Assert.Equal("game", _world.Scenes.ActiveSceneName);
        Assert.Equal(2, _world.Scenes.LoadCount);
        Assert.False(_world.Scenes.HasPendingLoad);
    }

    [Fact]
    public void PersistentObjectsSurviveEveryReload()
    {
        var keeper = MakePersistent();
        var controllers = keeper.transform.parent!.gameObject;
        _world.Scenes.LoadNow("game");
        var loaded = new List<string>();
        // Subscribed after LoadNow, so only the four reloads are counted. With five builds in all,
        // cells 1 to 4 are destroyed and cell5 is still alive.
        _world.Scenes.SceneLoaded += loaded.Add;

        for (int i = 0; i < 4; i++)
        {
            _world.Scenes.LoadScene("game");
            _world.Step(0.1f);
        }

        Assert.True(keeper.IsAlive);
        Assert.True(controllers.IsAlive);
        Assert.Same(controllers, _world.Roots.Single(r => r.name == "controllers"));
        Assert.Single(_world.Roots, r => r.name == "board");
        Assert.Equal(1, _log.Count(l => l == "keeper.Awake"));
        Assert.Equal(4, _log.Count(l => l == "keeper.Update"));
        Assert.DoesNotContain("keeper.OnDestroy", _log);
        Assert.Equal(new[] { "cell1.OnDestroy", "cell2.OnDestroy", "cell3.OnDestroy", "cell4.OnDestroy" }, _log.Where(l => l.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.Equal(4, loaded.Count);
    }

    /// <summary>
    /// The panel is hidden before any step, so its probe has been awake but never started. Showing
    /// it again must therefore give OnEnable and a first Start, with no second Awake.
    /// </summary>
    [Fact]
    public void ABuilderThatShowsAPersistentObjectAgainEnablesIt()
    {
        var keeper = MakePersistent();
        var panel = keeper.transform.parent!.gameObject;
        panel.SetActive(false);
        _world.Scenes.Register("menu", _ => panel.SetActive(true));
        _log.Clear();

        _world.Scenes.LoadNow("menu");
        _world.Step(0.1f);

        Assert.Equal(new[] { "keeper.OnEnable", "keeper.Start", "keeper.Update", "keeper.LateUpdate" }, _log);
    }

    [Fact]
    public void LoadNowBuildsInItsOwnWorld()
    {
        var other = new World();
        // With another world current, the builder's new GameObject calls would land there unless
        // LoadNow switched worlds for the build.
        other.MakeCurrent();
        _world.Scenes.LoadNow("game");
        Assert.Single(_world.Roots);
        Assert.Empty(other.Roots);
    }

    /// <summary>
    /// The failed load must not tear down the running scene: its name and its single root stay.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneIsLoggedAndChangesNothing()
    {
        _world.Scenes.LoadNow("game");
        _world.Scenes.LoadScene("missing");
        _world.Step(0.1f);
        Assert.False(_world.Scenes.IsRegistered("missing"));
        Assert.Equal("game", _world.Scenes.ActiveSceneName);
        Assert.True(_sink.Contains("Scene 'missing' couldn't be loaded", LogLevel.Error));
        Assert.Single(_world.Roots);
    }

    [Fact]
    public void ObjectsDestroyedDuringTheFrameAreGoneBeforeTheNewSceneIsBuilt()
    {
        _world.Scenes.LoadNow("game");
        // Starts at -1 so that a builder that never ran cannot pass for one that saw 0 roots.
        int rootsSeenByBuilder = -1;
        _world.Scenes.Register("empty", w => rootsSeenByBuilder = w.Roots.Count);
        var keeper = MakePersistent();
        // Being persistent does not protect an object from an explicit Destroy. Both this root and
        // the old board must be gone for the builder to count 0.
        GameObject.Destroy(keeper.transform.parent!.gameObject);
        _world.Scenes.LoadScene("empty");
        _world.Step(0.1f);
        Assert.Equal(0, rootsSeenByBuilder);
        Assert.Contains("keeper.OnDestroy", _log);
    }
}
