/*
 * Gives UI tests a world of their own with a captured log and a root canvas. Tests build elements
 * under the canvas, queue pointer input, advance the world by fixed frames, and read back
 * component state or a draw list. The world stays current after construction.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

/// <summary>A world with an 800×600 screen and one canvas at scale 1, plus builders for boxes and controls.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(int width = 800, int height = 600)
    {
        Log = new MemoryLogSink();
        world = new World(new WorldOptions { LogSinks = { Log } });
        // Must come before NewCanvas, because GameObject's constructor is handed no world.
        world.MakeCurrent();
        world.Screen.Resize(width, height);
        canvas = NewCanvas("Canvas", 0);
    }

    public World world { get; }
    public MemoryLogSink Log { get; }
    public Canvas canvas { get; }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with its top-left corner at (x, y) of its parent, in canvas units.</summary>
    public RectTransform Box(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        // With worldPositionStays false the child keeps its local values instead of being shifted
        // to hold its old world position.
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Image ImageBox(string name, Component parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    public Button ButtonBox(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Time advances by fixed frames, not the clock: Step(30) is half a second of world time.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void Click(Vector2 screenPoint)
    {
        // Press and release are both queued before the single step, so a test of the state in
        // between has to queue them itself.
        world.Input.Enqueue(Input.InputEvent.Down(screenPoint));
        world.Input.Enqueue(Input.InputEvent.Up(screenPoint));
        Step();
    }

    public DrawList Draw()
    {
        // A fresh list each call, built without stepping, so earlier results stay available for
        // comparison.
        var list = new DrawList();
        FrameDrawer.Build(world, list);
        return list;
    }

    public static Rect R(float x, float y, float w, float h) => new(x, y, w, h);
}
