using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// One world's enabled cameras and renderers, kept as they enable and disable so that drawing never
/// searches every component of the world.
/// </summary>
internal sealed class RenderRegistry
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();

    private WorldView? _view;

    public static RenderRegistry Of(World world)
    {
        var registry = world.Instances.ClassState<RenderRegistry>();
        registry._view ??= new WorldView(world);
        return registry;
    }

    /// <summary>The one world view of this world, installed while a camera is enabled.</summary>
    public WorldView View => _view!;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public int CameraCount => _cameras.Count;

    public void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0 && renderer.RegistryIndex < _renderers.Count && ReferenceEquals(_renderers[renderer.RegistryIndex], renderer)) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    public void Remove(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], renderer)) return;
        // Swap with the last: order here means nothing, drawing sorts anyway.
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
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
