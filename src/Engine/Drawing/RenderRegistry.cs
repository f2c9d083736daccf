using System.Runtime.InteropServices;
using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// One world's enabled cameras and renderers, kept as they enable and disable so that drawing never
/// searches every component of the world. The renderers are kept in drawing order (sorting order, then
/// creation), moved when their sorting order changes, so a frame never sorts them.
/// </summary>
internal sealed class RenderRegistry
{
    public const string MainCameraTag = "MainCamera";

    // Exactly the renderers whose enable has run and whose disable has not: the lifecycle enables a component
    // only while it is enabled on an active object and disables it as soon as either stops, or when it goes.
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();

    private WorldView? _view;

    public static RenderRegistry Of(World world)
    {
        var registry = world.Instances.ClassState<RenderRegistry>();
        registry._view ??= new WorldView(world, registry);
        return registry;
    }

    /// <summary>The one world view of this world, installed while a camera is enabled.</summary>
    public WorldView View => _view!;

    /// <summary>Every enabled renderer on an active object, in drawing order, for a walk that lists and unlists nothing.</summary>
    public ReadOnlySpan<Renderer> RenderersInOrder => CollectionsMarshal.AsSpan(_renderers);

    public int CameraCount => _cameras.Count;

    /// <summary>A scratch list for the frame's visible draw layers, so building a frame allocates nothing.</summary>
    public List<IDrawLayer> LayerScratch { get; } = new();

    public void Add(Renderer renderer)
    {
        int i = Find(renderer.sortingOrder, renderer.RegistrationOrder);
        if (i >= 0)
        {
            // Enabled twice: it is listed already. The order and creation number name one renderer only.
            if (ReferenceEquals(_renderers[i], renderer)) return;
            throw new InvalidOperationException($"Two renderers share the drawing place of '{renderer.name}'.");
        }
        _renderers.Insert(~i, renderer);
        renderer.ListedIn = this;
    }

    public void Remove(Renderer renderer)
    {
        int i = IndexOf(renderer);
        if (i < 0) return;
        _renderers.RemoveAt(i);
        renderer.ListedIn = null;
    }

    /// <summary>Gives a listed renderer its new sorting order and moves it to its place in the drawing order.</summary>
    public void Reorder(Renderer renderer, int sortingOrder)
    {
        int i = IndexOf(renderer);
        if (i < 0)
        {
            // Not listed here (a copy still carrying its original's registry): nothing to move.
            if (ReferenceEquals(renderer.ListedIn, this)) renderer.ListedIn = null;
            renderer.SetSortingOrderUnlisted(sortingOrder);
            return;
        }
        _renderers.RemoveAt(i);
        renderer.SetSortingOrderUnlisted(sortingOrder);
        _renderers.Insert(~Find(sortingOrder, renderer.RegistrationOrder), renderer);
    }

    private int IndexOf(Renderer renderer)
    {
        int i = Find(renderer.sortingOrder, renderer.RegistrationOrder);
        return i >= 0 && ReferenceEquals(_renderers[i], renderer) ? i : -1;
    }

    /// <summary>The index of the renderer at this place in the order, or the complement of where it would go.</summary>
    private int Find(int sortingOrder, int registrationOrder)
    {
        int lo = 0, hi = _renderers.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            var r = _renderers[mid];
            int c = r.sortingOrder != sortingOrder
                ? r.sortingOrder.CompareTo(sortingOrder)
                : r.RegistrationOrder.CompareTo(registrationOrder);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>The first enabled camera tagged "MainCamera" by creation, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (any is null || c.RegistrationOrder < any.RegistrationOrder) any = c;
                if (c.gameObject.tag == MainCameraTag && (tagged is null || c.RegistrationOrder < tagged.RegistrationOrder)) tagged = c;
            }
            return tagged ?? any;
        }
    }
}
