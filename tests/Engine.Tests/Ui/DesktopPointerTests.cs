/*
 * Checks the feedback that a pointer gives on screen: button tints, cursor shape, wheel scrolling,
 * and the outline and caret of a focused field. Tests queue pointer events on ui.world.Input, run
 * frames with ui.Step(), then read either the draw commands or the state of ui.world.Ui. Tint
 * tests compare the colours that are drawn instead of the tint values, because a tint can change
 * without a visible difference. Drawn runs frames itself, so it also delivers whatever input was
 * queued just before it.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

/// <summary>What a mouse user sees: hover and press tints, the pointer shape, the wheel, a focused text field.</summary>
public class DesktopPointerTests
{
    /// <summary>
    /// Inside falls within the 100 by 100 button that tests place at the origin, and Outside is
    /// clear of the controls they place.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50), Outside = new(700, 500);

    /// <summary>The colour a button's image reaches the screen with, once its fade has finished.</summary>
    private static Color Drawn(UiFixture ui, Image image)
    {
        // Ten frames deliver the queued events and let the fade finish. The rectangle must belong
        // to one filled command only, or Single throws. Channels are clamped because a brightening
        // tint can push them past 1, which a screen cannot show. Alpha is left out.
        ui.Step(10);
        var r = image.rectTransform.screenRect;
        var fill = ui.Draw().Commands.Single(c => c.Kind == DrawCommandKind.FillRect && c.Destination == r);
        return new Color(Math.Clamp(fill.Color.r, 0, 1), Math.Clamp(fill.Color.g, 0, 1), Math.Clamp(fill.Color.b, 0, 1));
    }

    /// <summary>
    /// The distance between two colours is their largest channel difference: (0.3, 0.3, 0.4)
    /// against (0.35, 0.3, 0.5) gives 0.1. Not to be confused with ui.Step, which runs frames.
    /// </summary>
    private static float Step(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    public static TheoryData<byte, byte, byte> ButtonColours => new()
    {
        { 70, 82, 112 },   // the play controls
        { 232, 170, 64 },  // an accent button, its red channel near the top
        { 84, 90, 110 },   // a quiet button
        { 245, 245, 245 }, // nearly white: brightening cannot show
        { 255, 255, 255 },
    };

    [Theory]
    [MemberData(nameof(ButtonColours))]
    public void HoverAndPressShowOnEveryButtonColour(byte r, byte g, byte b)
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("b", ui.canvas, 0, 0, 100, 100);
        var image = button.image!;
        image.color = Color.FromBytes(r, g, b);

        // The order of these calls matters: each reading includes the events queued before it, so
        // the button passes through rest, hover, press and rest again.
        var normal = Drawn(ui, image);
        ui.world.Input.Enqueue(InputEvent.Move(Inside));
        var hovered = Drawn(ui, image);
        ui.world.Input.Enqueue(InputEvent.Down(Inside));
        var pressed = Drawn(ui, image);
        // Release and leaving go into the same batch, and the colour must then return to exactly
        // the starting one, with nothing left of the adjustment for visibility.
        ui.world.Input.Enqueue(InputEvent.Up(Inside));
        ui.world.Input.Enqueue(InputEvent.Move(Outside));
        var left = Drawn(ui, image);

        Assert.True(Step(hovered, normal) >= Selectable.MinimumVisibleStep, $"hover {hovered} vs {normal}");
        Assert.True(Step(pressed, hovered) >= Selectable.MinimumVisibleStep, $"press {pressed} vs {hovered}");
        // Press is compared with rest as well as with hover, since a press that undid the hover
        // step would look like an untouched button.
        Assert.True(Step(pressed, normal) >= Selectable.MinimumVisibleStep, $"press {pressed} vs {normal}");
        Assert.Equal(normal, left);
    }

    [Fact]
    public void StatesAColourBlockMakesEqualStayEqual()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("b", ui.canvas, 0, 0, 100, 100);
        var colors = ColorBlock.defaultColorBlock;
        // Equal colours in the block are a request for no hover effect, so the minimum visible
        // step must not be forced on them.
        colors.highlightedColor = colors.normalColor;
        button.colors = colors;
        var normal = Drawn(ui, button.image!);
        ui.world.Input.Enqueue(InputEvent.Move(Inside));
        Assert.Equal(normal, Drawn(ui, button.image!));
    }

    [Fact]
    public void AControlThatAppearsUnderAStillPointerLightsUp()
    {
        var ui = new UiFixture();
        ui.world.Input.Enqueue(InputEvent.Move(Inside));
        ui.Step();
        // The button is created after the only move event, so hover has to be worked out again in
        // later frames without new input.
        var button = ui.ButtonBox("popup", ui.canvas, 0, 0, 100, 100);
        button.image!.color = new Color(0.3f, 0.3f, 0.4f);
        ui.Step(2); // laid out at the end of the first frame, hovered at the next

        Assert.Equal(button.gameObject, ui.world.Ui.hoveredGameObject);
        ui.Step(10);
        Assert.Equal(ColorBlock.defaultColorBlock.highlightedColor, button.image!.tintColor);

        // The reverse case: hiding the button clears the hover, again without a pointer event.
        button.gameObject.SetActive(false);
        ui.Step(2);
        Assert.Null(ui.world.Ui.hoveredGameObject);
    }

    [Fact]
    public void ThePointerShapeFollowsWhatAPressWouldDo()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("button", ui.canvas, 0, 0, 100, 100);
        ui.ImageBox("label", button, 10, 10, 50, 20); // a child that catches the pointer itself
        var dead = ui.ButtonBox("dead", ui.canvas, 200, 0, 100, 100);
        dead.interactable = false;
        var grouped = ui.ButtonBox("grouped", ui.canvas, 400, 0, 100, 100);
        // The button's own flag stays on here. Only the group makes it unusable, and the cursor
        // has to respect that too.
        grouped.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.ImageBox("picture", ui.canvas, 0, 200, 100, 100);
        ui.ImageBox("field", ui.canvas, 200, 200, 100, 40).gameObject.AddComponent<InputField>();
        var locked = ui.ImageBox("locked", ui.canvas, 400, 200, 100, 40).gameObject.AddComponent<InputField>();
        locked.readOnly = true;
        Assert.Equal(CursorShape.Arrow, ui.world.Ui.cursor); // no pointer seen yet

        // In order: the bare part of the button, its label, the disabled button, the one disabled
        // by its group, a plain picture, the editable field, the read-only field and empty space.
        // The label must give the hand because a press on it reaches the button.
        var cases = new (Vector2 At, CursorShape Shape)[]
        {
            (new(80, 80), CursorShape.PointingHand),
            (new(20, 20), CursorShape.PointingHand),
            (new(250, 50), CursorShape.Arrow),
            (new(450, 50), CursorShape.Arrow),
            (new(50, 250), CursorShape.Arrow),
            (new(250, 220), CursorShape.IBeam),
            (new(450, 220), CursorShape.Arrow),
            (Outside, CursorShape.Arrow),
        };
        foreach (var (at, shape) in cases)
        {
            ui.world.Input.Enqueue(InputEvent.Move(at));
            ui.Step();
            Assert.True(shape == ui.world.Ui.cursor, $"at {at}: {ui.world.Ui.cursor}, expected {shape}");
        }
        Assert.False(ui.world.Ui.isPointerOverInteractable);

        // The shape follows the control's state without the pointer moving.
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(80, 80)));
        ui.Step();
        Assert.True(ui.world.Ui.isPointerOverInteractable);
        // No frame runs between this change and the check, so the cursor has to reflect the
        // control's state at the moment it is read.
        button.interactable = false;
        Assert.Equal(CursorShape.Arrow, ui.world.Ui.cursor);
    }

    [Fact]
    public void TheWheelOverARowScrollsTheListAroundItAndNothingElse()
    {
        var ui = new UiFixture();
        // Builds a 200-high list over content 600 high, leaving 400 to scroll. The row is a button
        // inside the content, so a wheel event that hits it has to climb to the ScrollRect.
        RectTransform List(string name, float x)
        {
            var root = ui.ImageBox(name, ui.canvas, x, 0, 200, 200);
            var scroll = root.gameObject.AddComponent<ScrollRect>();
            var content = ui.Box(name + "Content", root, 0, 0, 200, 600);
            scroll.content = content;
            scroll.horizontal = false;
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.scrollSensitivity = 30;
            ui.ButtonBox(name + "Row", content, 0, 0, 200, 50);
            return content;
        }
        var left = List("left", 0);
        var right = List("right", 400);
        ui.Step();

        ui.world.Input.Wheel(new Vector2(100, 20), -2); // over the left list's first row, a button
        ui.Step();

        // Two notches at a sensitivity of 30 move the content by 60, well within the clamped
        // range, so the full distance shows.
        Assert.Equal(new Vector2(0, -60), left.anchoredPosition);
        Assert.Equal(Vector2.Zero, right.anchoredPosition);
    }

    /// <summary>
    /// A dark field with a light label as its text component. The label is no raycast target, so
    /// presses hit the field's own image, and the steady caret needs no timing.
    /// </summary>
    private static (UiFixture Ui, InputField Field, Text Label) DarkField()
    {
        var ui = new UiFixture();
        var rt = ui.Box("field", ui.canvas, 100, 100, 300, 40);
        rt.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.15f, 0.2f);
        var field = rt.gameObject.AddComponent<InputField>();
        field.caretBlinkRate = 0;
        var label = ui.Box("text", rt, 0, 0, 300, 40).gameObject.AddComponent<Text>();
        label.color = new Color(0.95f, 0.93f, 0.88f);
        label.raycastTarget = false;
        field.textComponent = label;
        return (ui, field, label);
    }

    [Fact]
    public void AFocusedFieldShowsARingInsideItsEdgesUntilTheEditEnds()
    {
        var (ui, field, _) = DarkField();
        // Picks out the outline by its colour. The check before the click proves that nothing else
        // in the scene matches.
        bool Ring(DrawCommand c) => c.Kind == DrawCommandKind.FillRect && c.Color == field.focusOutlineColor;
        ui.Step();
        Assert.DoesNotContain(ui.Draw().Commands, Ring);

        ui.Click(new Vector2(200, 120));
        var ring = ui.Draw().Commands.Where(Ring).Select(c => c.Destination).ToList();

        Assert.Equal(4, ring.Count);
        var edges = new Rect(100, 100, 300, 40);
        Assert.All(ring, r => Assert.True(r.xMin >= edges.xMin && r.yMin >= edges.yMin && r.xMax <= edges.xMax && r.yMax <= edges.yMax, $"{r} outside {edges}"));
        // The four strips are 2 thick and must not overlap at the corners. Their lengths add up to
        // 680 - 8 = 672, as with two strips of 300 and two of 36.
        Assert.Equal(300f * 2 + 40f * 2 - 4 * 2f, ring.Sum(r => MathF.Max(r.width, r.height)), 3);

        ui.world.Input.Press(Key.Enter);
        ui.Step();
        Assert.DoesNotContain(ui.Draw().Commands, Ring);
    }

    [Fact]
    public void TheCaretTakesTheTextsColourSoItShowsOnADarkField()
    {
        var (ui, field, label) = DarkField();
        field.text = "ab";
        ui.Click(new Vector2(390, 120));

        // No caret colour has been set, so the label's is used. The label's own command shares
        // that colour but is of kind Text and does not match.
        var caret = Assert.Single(ui.Draw().Commands, c => c.Kind == DrawCommandKind.FillRect && c.Color == label.color);
        Assert.True(caret.Destination.width >= 1f && caret.Destination.height > 10f);

        // A colour set explicitly takes precedence over the one borrowed from the label.
        field.caretColor = new Color(1, 0, 0);
        Assert.Single(ui.Draw().Commands, c => c.Kind == DrawCommandKind.FillRect && c.Color == new Color(1, 0, 0));
    }
}
