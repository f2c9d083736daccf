/*
 * Drives a vertical ScrollRect with wheel, drag and pointer events and checks where its content
 * comes to rest. List builds the shared setup, and the tests choose the movement type. Input is
 * queued and takes effect in the next step, so tests queue, step and then read. The content's y
 * runs from 0 at the top to -400 at the end, because 600 units of content lie behind a viewport of
 * 200.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>A 200×200 viewport at (100, 100) over 600 units of content hung from its top.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content) List(ScrollRect.MovementType movement)
    {
        var ui = new UiFixture();
        var root = ui.ImageBox("scroll", ui.canvas, 100, 100, 200, 200);
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        var viewport = ui.Box("viewport", root, 0, 0, 0, 0);
        viewport.Stretch();
        var content = ui.Box("content", viewport, 0, 0, 200, 600);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        // One wheel notch moves the content by 50 units; the wheel test's numbers rest on this.
        scroll.scrollSensitivity = 50;
        return (ui, scroll, content);
    }

    [Fact]
    public void TheWheelMovesTheContentWithinItsBounds()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        // Three notches of 50 give -150. The next twenty would reach -1150 and are held at -400,
        // where the normalized position is 0; it is 1 at the top.
        ui.world.Input.Wheel(new Vector2(200, 200), -3);
        ui.Step();
        Assert.Equal(new Vector2(0, -150), content.anchoredPosition);

        ui.world.Input.Wheel(new Vector2(200, 200), -20);
        ui.Step();
        Assert.Equal(new Vector2(0, -400), content.anchoredPosition);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);

        ui.world.Input.Wheel(new Vector2(200, 200), 100);
        ui.Step();
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);

        // Outside the list the wheel does nothing.
        ui.world.Input.Wheel(new Vector2(600, 500), -3);
        ui.Step();
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void AClampedDragStopsAtTheEdges()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        // Without inertia the release adds no movement, so the exact distance can be checked: 130
        // - 280 = -150.
        scroll.inertia = false;
        ui.world.Input.Drag(new Vector2(200, 280), new Vector2(200, 130));
        ui.Step();
        Assert.Equal(new Vector2(0, -150), content.anchoredPosition);

        // This drag pulls back by 170 while only 150 are left, so the content must stop at 0.
        ui.world.Input.Drag(new Vector2(200, 120), new Vector2(200, 290));
        ui.Step(10);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void AnElasticDragPastTheEdgeStretchesThenSpringsBack()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Elastic);
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(200, 120)));
        // The pointer is not released yet, so the content is measured while it is still held past
        // the edge.
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(200, 220)));
        ui.Step();
        float stretched = content.anchoredPosition.Y;
        Assert.InRange(stretched, 1f, 99f); // follows, but less than the 100 pulled

        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(200, 220)));
        var path = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            ui.Step();
            path.Add(content.anchoredPosition.Y);
        }
        // Back over several frames, never past the edge, and at rest on it.
        Assert.True(path[3] > 0f);
        Assert.All(path, y => Assert.InRange(y, 0f, 2 * stretched));
        Assert.Equal(0f, path[^1], 3);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void InertiaCarriesAReleasedDragAndSlowsToAStop()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        // The events go in one per frame, because the speed kept at release comes from movement
        // spread over frames.
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(200, 280)));
        ui.Step();
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(200, 260)));
        ui.Step();
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(200, 240)));
        ui.Step();
        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(200, 240)));
        ui.Step();
        float released = content.anchoredPosition.Y;
        ui.Step(5);
        // The drag went towards smaller y, so the content must keep going that way after the
        // release. By the end it has to be at rest, no further than the limit of -400.
        Assert.True(content.anchoredPosition.Y < released);
        ui.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, -400f, released);
    }

    [Fact]
    public void TheViewportClipsDrawingAndHits()
    {
        var (ui, _, content) = List(ScrollRect.MovementType.Clamped);
        var row = ui.ButtonBox("row", content, 0, 250, 200, 50); // below the viewport's 200
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);

        // The row lies at y 350 to 400 on screen, so this point is on the row but outside the
        // viewport, which ends at 300.
        ui.Click(new Vector2(200, 375));
        Assert.Equal(0, clicks);

        var commands = ui.Draw().Commands;
        int push = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.PushClip);
        int pop = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.PopClip);
        // The row is still drawn although it is out of view; the clip pushed before it and popped
        // after it hides it. FindIndex gives -1 when nothing matches, and the asserts below then
        // fail.
        int rowDraw = commands.ToList().FindIndex(c => c.Destination == new Rect(100, 350, 200, 50));
        Assert.Equal(new Rect(100, 100, 200, 200), commands[push].Destination);
        Assert.True(push < rowDraw && rowDraw < pop);

        // Moving the content up by 200 brings the row to y 150 to 200, inside the viewport, so the
        // same button now takes the click.
        content.anchoredPosition = new Vector2(0, -200);
        ui.Click(new Vector2(200, 175));
        Assert.Equal(1, clicks);
    }
}
