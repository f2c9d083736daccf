using Tessera.Engine.Core;

namespace Tessera.Engine.Ui;

/// <summary>
/// Tells layout whether anything it depends on may have changed since a rectangle was computed, so that
/// results can be kept and re-read for free. Every change to a layout input counts: a rect transform's or a
/// layout component's properties (their setters report a real change), an interface component enabled,
/// disabled, added or removed, any transform change anywhere (position, scale, parent, sibling order, through
/// the world's transform stamps) and a new screen size. The epoch moves on at the first question after any of
/// them; a result stamped with the current epoch is still exact. Hit-testing and canvas order, which read the
/// same things, follow it too.
/// </summary>
internal sealed class UiChangeTracker
{
    private readonly World _world;
    private long _changes;
    private long _seenChanges = -1;
    private long _seenTransforms = -1;
    private int _seenScreen = -1;
    private long _epoch;

    public UiChangeTracker(World world) => _world = world;

    /// <summary>Something a layout reads has changed.</summary>
    public void Note() => _changes++;

    /// <summary>How many times rectangles were computed: hit-testing reads the results as they stand.</summary>
    public long Computations { get; private set; }

    public void NoteComputation() => Computations++;

    /// <summary>The epoch results are stamped with; it moves on once anything has changed since it was last asked.</summary>
    public long Current
    {
        get
        {
            long transforms = _world.TransformStamp;
            int screen = _world.Screen.version;
            if (_changes != _seenChanges || transforms != _seenTransforms || screen != _seenScreen)
            {
                _seenChanges = _changes;
                _seenTransforms = transforms;
                _seenScreen = screen;
                _epoch++;
            }
            return _epoch;
        }
    }

    /// <summary>
    /// Whether stamped results may be used for an element of <paramref name="go"/>. Changes are reported only
    /// through the lifecycle of active objects, and a scene or clone being built holds those calls back: inside
    /// an inactive subtree, or during a build, every read computes afresh.
    /// </summary>
    public bool Trusts(GameObject go) => !_world.Lifecycle.IsBuilding && go.activeInHierarchy;

    /// <summary>Whether a layout pass may stamp what it computes (nothing is being built).</summary>
    public bool TrustsPass => !_world.Lifecycle.IsBuilding;
}
