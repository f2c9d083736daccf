using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

/// <summary>A world with helpers to lay out trigger boxes and hear their enter calls as "self&lt;other" lines.</summary>
internal sealed class TriggerScene
{
    public TriggerScene()
    {
        World = new World(new WorldOptions { LogSinks = { Log } });
        World.MakeCurrent();
    }

    public MemoryLogSink Log { get; } = new();
    public World World { get; }
    public TriggerWorld Physics => World.Physics;
    public List<string> Heard { get; } = new();

    public GameObject Object(string name, float x = 0f, float y = 0f, Transform? parent = null)
    {
        var go = new GameObject(World, name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>An object holding a listener, then a box of the given local size.</summary>
    public BoxTrigger2D Box(string name, float x, float y, float w = 1f, float h = 1f, int layer = 0, Transform? parent = null)
    {
        var go = Object(name, x, y, parent);
        go.layer = layer;
        go.AddComponent<EnterLog>().Into = Heard;
        var box = go.AddComponent<BoxTrigger2D>();
        box.size = new Vector2(w, h);
        return box;
    }

    /// <summary>One frame of exactly one physics step; returns what was heard in it.</summary>
    public List<string> Step()
    {
        Heard.Clear();
        World.Step(Clock.FixedDeltaTime);
        return Heard.ToList();
    }

    public static void MoveTo(BoxTrigger2D box, float x, float y) => box.transform.localPosition = new Vector3(x, y, 0f);
}

/// <summary>Writes each enter it hears, then runs an optional reaction.</summary>
internal sealed class EnterLog : Component
{
    public List<string>? Into;
    public Action<BoxTrigger2D>? Then;

    protected internal override void OnTriggerEnter2D(BoxTrigger2D other)
    {
        Into?.Add($"{name}<{other.name}");
        Then?.Invoke(other);
    }
}
