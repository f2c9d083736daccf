/*
 * Builds small layouts and moves the keyboard focus through them, checking which control has it,
 * whether it is shown and who gets the key. A layout is settled with a Step before the first key;
 * the Key helper then sends one key and steps, so WasKeyUsed and WasKeyPressed can be read for
 * that key straight afterwards. Controls are told apart by the names given to their boxes, so
 * names within a test must differ. The frame is looked for in the draw list by the colours NewUi
 * sets.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

/// <summary>The keys' focus: stops and reading order, arrows, Enter, Esc, layers, the pointer, lists, fields and the frame.</summary>
public class NavigationTests
{
    /// <summary>
    /// Sends one key and steps once, so its effect can be checked before the next key. In
    /// expressions this method's name hides the Key enum, which is why the tests write
    /// Input.Key.Tab.
    /// </summary>
    private static void Key(UiFixture ui, Key key, bool shift = false)
    {
        ui.world.Input.Press(key, shift);
        ui.Step();
    }

    private static UiNavigation Focus(UiFixture ui) => ui.world.Ui.navigation;

    /// <summary>A fixture whose frame colours no box is drawn in, so the draw list shows the frame alone.</summary>
    private static UiFixture NewUi()
    {
        var ui = new UiFixture();
        ui.world.Ui.navigation.frameColor = new Color(0.1f, 0.9f, 0.2f);
        ui.world.Ui.navigation.frameInnerColor = new Color(0.9f, 0.1f, 0.8f);
        return ui;
    }

    /// <summary>
    /// Gives the name of the control that has the focus, or null if none has. The focus can be on a
    /// control while its frame is hidden, so this says nothing about isFocusShown.
    /// </summary>
    private static string? Focused(UiFixture ui) => Focus(ui).focused?.name;

    [Fact]
    public void TheFirstKeyShowsWhereTheFocusStartsThenTabGoesInReadingOrderPastHiddenAndDisabledControlsAndWraps()
    {
        var ui = NewUi();
        // Two rows, a few pixels apart in height within a row; built out of order.
        var d = ui.ButtonBox("d", ui.canvas, 300, 203, 100, 40);
        var a = ui.ButtonBox("a", ui.canvas, 20, 20, 100, 40);
        var c = ui.ButtonBox("c", ui.canvas, 20, 200, 100, 40);
        var b = ui.ButtonBox("b", ui.canvas, 300, 24, 100, 40);
        // The three controls to be passed over stand among the others: the hidden one between a
        // and b, the disabled one between c and d, and the one without key navigation after b.
        // Counting any of them as a stop would break the expected sequence.
        var hidden = ui.ButtonBox("hidden", ui.canvas, 150, 20, 100, 40);
        hidden.gameObject.SetActive(false);
        var disabled = ui.ButtonBox("disabled", ui.canvas, 150, 200, 100, 40);
        disabled.interactable = false;
        var offKeys = ui.ButtonBox("pointer only", ui.canvas, 500, 20, 100, 40);
        offKeys.navigation = NavigationMode.None;
        ui.Step();

        // No focus is shown before the first key. That Tab brings it up on a and does not go on to
        // b.
        Assert.False(Focus(ui).isFocusShown);
        Key(ui, Input.Key.Tab);
        Assert.Equal("a", Focused(ui));
        Assert.True(Focus(ui).isFocusShown);
        var seen = new List<string?>();
        // Four more Tabs go through b, c and d and wrap to a; Shift+Tab then wraps the other way,
        // from a back to d.
        for (int i = 0; i < 4; i++)
        {
            Key(ui, Input.Key.Tab);
            seen.Add(Focused(ui));
        }
        Assert.Equal(["b", "c", "d", "a"], seen);
        Key(ui, Input.Key.Tab, shift: true);
        Assert.Equal("d", Focused(ui));
        // A key the focus does not use is left for the game's own polling.
        Key(ui, Input.Key.S);
        Assert.True(ui.world.Input.WasKeyPressed(Input.Key.S));
    }

    [Fact]
    public void ArrowsGoToTheNextControlThatWayWithinTheirGroupAndEnterPressesIt()
    {
        var ui = NewUi();
        var board = ui.Box("board", ui.canvas, 100, 100, 300, 300);
        var group = board.gameObject.AddComponent<FocusGroup>();
        // Makes the first key land on the middle cell, "1,1", and not on the first in reading
        // order, "0,0".
        group.startsAtCentre = true;
        var cells = new Button[3, 3];
        var clicks = new List<string>();
        for (int r = 0; r < 3; r++)
        for (int col = 0; col < 3; col++)
        {
            var cell = cells[r, col] = ui.ButtonBox($"{r},{col}", board, col * 100, r * 100, 100, 100);
            // The name is a local of the loop body, so each listener keeps the name of its own
            // cell. The names read row, then column.
            string name = cell.name;
            cell.onClick.AddListener(() => clicks.Add(name));
        }
        // Stands to the right of the board, which ends at x 400, so that Right at the board's edge
        // has a control it could wrongly move to.
        var outside = ui.ButtonBox("outside", ui.canvas, 500, 100, 100, 100);
        ui.Step();

        // The first key shows the focus and makes no move: Down lands on the centre cell, not the
        // one below it.
        Key(ui, Input.Key.Down);
        Assert.Equal("1,1", Focused(ui));
        // Each arrow is one cell that way, never a diagonal one, and stops at the edge; Right never leaves the group.
        foreach (var (key, expected) in new[] { (Input.Key.Right, "1,2"), (Input.Key.Right, "1,2"), (Input.Key.Up, "0,2"), (Input.Key.Up, "0,2"), (Input.Key.Left, "0,1"), (Input.Key.Down, "1,1") })
        {
            // From "1,1", Right goes to "1,2" and a second Right stays there; Up goes to "0,2" and
            // again stays; Left and Down lead back by "0,1" to "1,1", where Enter then presses.
            Key(ui, key);
            Assert.Equal(expected, Focused(ui));
        }
        Key(ui, Input.Key.Enter);
        Assert.Equal(["1,1"], clicks);
        // Enter pressed a button, so it is marked as used by the focus.
        Assert.True(ui.world.Input.WasKeyUsed(Input.Key.Enter));

        // Tab goes to the next stop, and back into the group where it left it.
        Key(ui, Input.Key.Tab);
        Assert.Equal("outside", Focused(ui));
        // The nine cells count as one stop for Tab, so from "outside" it wraps straight back into
        // the group.
        Key(ui, Input.Key.Tab);
        Assert.Equal("1,1", Focused(ui));
        Assert.Same(group, Focus(ui).focusedGroup);
        Assert.True(group.hasFocus);
    }

    [Fact]
    public void ALayerThatCoversTheWindowTakesTheFocusEscPressesItsCloseAndTheFocusComesBack()
    {
        var ui = NewUi();
        var play = ui.ButtonBox("play", ui.canvas, 20, 20, 100, 40);
        var other = ui.ButtonBox("other", ui.canvas, 20, 100, 100, 40);
        var top = ui.NewCanvas("Menu", 10);
        // Covers the whole 800 by 600 window, so the controls of the canvas below cannot be
        // reached while the menu is open.
        var dim = ui.ImageBox("dim", top, 0, 0, 800, 600);
        var close = ui.ButtonBox("close", dim, 700, 10, 40, 40);
        // Marks the button that Esc presses while this layer has the focus. It also keeps the
        // focus from starting on it when there is another control to start on.
        close.cancels = true;
        var item = ui.ButtonBox("item", dim, 300, 300, 200, 50);
        // The image added next is a later sibling and reaches 10 past this button on every side,
        // so the button is fully covered and must be missing from Reachable.
        var covered = ui.ButtonBox("covered", dim, 300, 400, 200, 50);
        ui.ImageBox("over it", dim, 290, 390, 220, 70);
        close.onClick.AddListener(() => top.gameObject.SetActive(false));
        top.gameObject.SetActive(false);
        ui.Step();

        // Nothing to close on the bottom layer: Esc is left to the game.
        Key(ui, Input.Key.Escape);
        Assert.False(ui.world.Input.WasKeyUsed(Input.Key.Escape));
        // The first Tab shows the focus on "play" and the second moves it to "other". Being
        // different from the starting control, "other" proves later that the focus was restored
        // and not begun afresh.
        Key(ui, Input.Key.Tab);
        Key(ui, Input.Key.Tab);
        Assert.Equal("other", Focused(ui));

        // No key is sent here: opening the layer is enough to move the focus into it by the next
        // Step.
        top.gameObject.SetActive(true);
        ui.Step();
        // The layer's way out is not where the focus starts; what lies under the dim, or under a panel, is out of reach.
        Assert.Equal("item", Focused(ui));
        // Sorting the names and reversing them puts "item" before "close" whatever order Reachable
        // gives, so this checks which controls are in reach and not their order.
        Assert.Equal(["item", "close"], Focus(ui).Reachable().Select(s => s.name).Order().Reverse());
        // With two stops, two Tabs go to "close" and back to "item"; the focus does not leave the
        // layer for the controls below.
        Key(ui, Input.Key.Tab);
        Key(ui, Input.Key.Tab);
        Assert.Equal("item", Focused(ui));

        // Esc presses "close", whose listener switches the canvas off, and the focus is back on
        // "other" within the same Step.
        Key(ui, Input.Key.Escape);
        Assert.True(ui.world.Input.WasKeyUsed(Input.Key.Escape));
        Assert.False(top.gameObject.activeSelf);
        Assert.Equal("other", Focused(ui));
    }

    [Fact]
    public void APanelOpenedOverTheFocusOnItsOwnLayerTakesItAndGivesItBackToTheControlItCovered()
    {
        var ui = NewUi();
        var screen = ui.ImageBox("screen", ui.canvas, 0, 0, 800, 600);
        var first = ui.ButtonBox("first", screen, 20, 20, 100, 40);
        var reset = ui.ButtonBox("reset", screen, 300, 300, 100, 40);
        // The panel is a child of the screen, so it is on the same canvas and covers by position
        // alone. It spans x 200 to 600 and y 200 to 500, which takes in "reset" but not "first".
        var question = ui.ImageBox("question", screen, 200, 200, 400, 300);
        // To the left of "yes" at the same height, so it would come first in reading order. The
        // focus still starts on "yes", because this one cancels.
        var keep = ui.ButtonBox("keep", question, 20, 200, 100, 40);
        keep.cancels = true;
        var yes = ui.ButtonBox("yes", question, 200, 200, 100, 40);
        keep.onClick.AddListener(() => question.gameObject.SetActive(false));
        question.gameObject.SetActive(false);
        ui.Step();
        Key(ui, Input.Key.Tab);
        Key(ui, Input.Key.Tab);
        Assert.Equal("reset", Focused(ui));

        question.gameObject.SetActive(true);
        ui.Step();
        // Not the way out first: the question's other answer.
        Assert.Equal("yes", Focused(ui));
        Key(ui, Input.Key.Escape);
        Assert.False(question.gameObject.activeSelf);
        Assert.Equal("reset", Focused(ui));

        // A part of the layer that moves its own focus (it claims Tab) shows it itself: no frame is drawn while it shows.
        Assert.Contains(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);
        var own = ui.Box("own keys", screen, 0, 0, 10, 10);
        // This box has no button to focus; claiming Tab is what makes the frame go away.
        own.gameObject.AddComponent<ClaimsTab>();
        // Switched off for one Step and then on, so the frame's absence is seen to follow from the
        // component being active; switching it off again brings the frame back.
        own.gameObject.SetActive(false);
        ui.Step();
        own.gameObject.SetActive(true);
        ui.Step();
        Assert.DoesNotContain(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);
        own.gameObject.SetActive(false);
        ui.Step();
        Assert.Contains(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);
    }

    [Fact]
    public void ThePointerHidesTheFrameAndAPressMovesTheFocusToWhatItPressed()
    {
        var ui = NewUi();
        var a = ui.ButtonBox("a", ui.canvas, 20, 20, 100, 40);
        var b = ui.ButtonBox("b", ui.canvas, 200, 20, 100, 40);
        var c = ui.ButtonBox("c", ui.canvas, 400, 20, 100, 40);
        ui.Step();
        // As the first key, Right shows the focus on a and does not move on to b.
        Key(ui, Input.Key.Right);
        Assert.Equal("a", Focused(ui));
        Assert.Contains(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);

        // Moving the pointer over empty space hides the frame but leaves the focus on a.
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(600, 500)));
        ui.Step();
        Assert.False(Focus(ui).isFocusShown);
        Assert.DoesNotContain(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);
        Assert.Equal("a", Focused(ui));

        // The press moves the focus to b without showing the frame. Since a control has the focus,
        // though hidden, the next Right moves at once to c.
        ui.Click(b.rectTransform.screenRect.center);
        Assert.Equal("b", Focused(ui));
        Assert.False(Focus(ui).isFocusShown);
        // The next key goes on from the clicked control.
        Key(ui, Input.Key.Right);
        Assert.Equal("c", Focused(ui));
        // A press on nothing takes the focus away; the next key only shows it again, where the keys last left it.
        ui.Click(new Vector2(700, 500));
        Assert.Null(Focus(ui).focused);
        // With no focus left, Left does not move from c to b; it brings the focus back on c.
        Key(ui, Input.Key.Left);
        Assert.Equal("c", Focused(ui));
    }

    [Fact]
    public void AListIsOneStopAndTheFocusScrollsItsControlIntoView()
    {
        var ui = NewUi();
        var before = ui.ButtonBox("before", ui.canvas, 20, 20, 100, 40);
        var area = ui.ImageBox("area", ui.canvas, 20, 100, 300, 200);
        area.gameObject.AddComponent<RectMask2D>();
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        // The content is 1000 tall in a view of 200, so most rows start out clipped. Row 9, at
        // 900, must be reachable all the same, since the focus can scroll to it.
        var content = ui.Box("content", area, 0, 0, 300, 1000);
        scroll.content = content;
        scroll.viewport = area.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var rows = Enumerable.Range(0, 10).Select(i => ui.ButtonBox("row " + i, content, 0, i * 100, 300, 80)).ToArray();
        var after = ui.ButtonBox("after", ui.canvas, 20, 400, 100, 40);
        ui.Step();

        Assert.Contains(rows[9], Focus(ui).Reachable());
        // The first Tab shows "before", the second enters the list at row 0 and the third goes on
        // to "after", passing the other nine rows. No FocusGroup is added here; the scroll area
        // makes the list one stop.
        Key(ui, Input.Key.Tab);
        Key(ui, Input.Key.Tab);
        Assert.Equal("row 0", Focused(ui));
        Key(ui, Input.Key.Tab);
        Assert.Equal("after", Focused(ui));
        Key(ui, Input.Key.Tab, shift: true);
        // Shift+Tab has come back to row 0, and six Downs reach row 6. It spans 600 to 680 in the
        // content, so the list must have scrolled by at least 480 to show it whole.
        for (int i = 0; i < 6; i++) Key(ui, Input.Key.Down);
        Assert.Equal("row 6", Focused(ui));
        var view = area.rectTransform.screenRect;
        var row = rows[6].rectTransform.screenRect;
        // Half a pixel of slack at both edges allows for rounding in the scroll position.
        Assert.True(row.yMin >= view.yMin - 0.5f && row.yMax <= view.yMax + 0.5f, $"row 6 at {row} outside the view {view}");
    }

    [Fact]
    public void EnterFlipsAToggleArrowsMoveASliderAndAFieldBeingEditedKeepsItsKeys()
    {
        var ui = NewUi();
        var toggleBox = ui.Box("toggle", ui.canvas, 20, 20, 200, 40);
        toggleBox.gameObject.AddComponent<Image>();
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        var sliderBox = ui.Box("slider", ui.canvas, 20, 100, 300, 30);
        sliderBox.gameObject.AddComponent<Image>();
        var slider = sliderBox.gameObject.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (0f, 6f, true);
        var fieldBox = ui.Box("field", ui.canvas, 20, 200, 300, 40);
        fieldBox.gameObject.AddComponent<Image>();
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.text = "abc";
        var last = ui.ButtonBox("last", ui.canvas, 20, 300, 100, 40);
        ui.Step();

        // The first Tab shows the focus on the toggle, the topmost control, and Enter then flips
        // it from off to on.
        Key(ui, Input.Key.Tab);
        Key(ui, Input.Key.Enter);
        Assert.True(toggle.isOn);
        Key(ui, Input.Key.Down);
        Assert.Equal("slider", Focused(ui));
        // Left and Right change the slider's value in whole steps, 0 to 1 to 2 and back to 1, and
        // leave the focus where it is. Down is what moves on from the slider.
        Key(ui, Input.Key.Right);
        Key(ui, Input.Key.Right);
        Key(ui, Input.Key.Left);
        Assert.Equal(1f, slider.value);
        Assert.Equal("slider", Focused(ui));

        // Enter begins the edit; the arrows and Esc are the field's then, and Esc ends only the edit.
        Key(ui, Input.Key.Down);
        Key(ui, Input.Key.Enter);
        Assert.True(field.isFocused);
        // The letter and Left go to the field in one Step. Esc then cancels the edit, so the "d"
        // is gone and the text is "abc" again.
        ui.world.Input.Type("d");
        Key(ui, Input.Key.Left);
        Key(ui, Input.Key.Escape);
        Assert.False(field.isFocused);
        Assert.Equal("abc", field.text);
        // The field used Esc, so the game's own polling does not see it. The focus stays on the
        // field, which can be edited again with Enter.
        Assert.False(ui.world.Input.WasKeyPressed(Input.Key.Escape));
        Assert.Equal("field", Focused(ui));
        // Tab leaves a field being edited and goes on.
        Key(ui, Input.Key.Enter);
        Key(ui, Input.Key.Tab);
        Assert.False(field.isFocused);
        Assert.Equal("last", Focused(ui));
    }

    [Fact]
    public void KeysAComponentClaimsAndAGroupThatMovesItselfAreLeftToTheirOwners()
    {
        var ui = NewUi();
        var grid = ui.Box("grid", ui.canvas, 20, 20, 400, 100);
        var own = grid.gameObject.AddComponent<FocusGroup>();
        // A group that moves itself handles its own arrows: the focus enters and leaves it but
        // does not step between its buttons. isDefault makes it the place where the focus starts.
        own.movesItself = true;
        own.isDefault = true;
        ui.ButtonBox("first", grid, 0, 0, 100, 100);
        ui.ButtonBox("second", grid, 200, 0, 100, 100);
        ui.ButtonBox("elsewhere", ui.canvas, 20, 300, 100, 40);
        ui.Step();

        // The first arrow brings the focus into the group; the next ones are the group's own.
        Key(ui, Input.Key.Right);
        Assert.True(own.hasFocus);
        Assert.Equal("first", Focused(ui));
        // The focus stays on "first" and the key stays readable by polling, which is how the
        // group's owner gets it. No frame is drawn either, since showing the position is also left
        // to the owner.
        Key(ui, Input.Key.Right);
        Assert.Equal("first", Focused(ui));
        Assert.True(ui.world.Input.WasKeyPressed(Input.Key.Right));
        Assert.DoesNotContain(ui.Draw().Commands, k => k.Color == Focus(ui).frameColor);
        // Tab is not among the keys left to the group, so it still leaves for the next stop.
        Key(ui, Input.Key.Tab);
        Assert.Equal("elsewhere", Focused(ui));
        Assert.False(own.hasFocus);

        // While the claim is active, Tab does not move the focus and stays readable by polling.
        // Disabling the component is enough to give the key back, and the next Tab wraps to the
        // group.
        var claim = ui.canvas.gameObject.AddComponent<ClaimsTab>();
        Key(ui, Input.Key.Tab);
        Assert.Equal("elsewhere", Focused(ui));
        Assert.True(ui.world.Input.WasKeyPressed(Input.Key.Tab));
        claim.enabled = false;
        Key(ui, Input.Key.Tab);
        Assert.Equal("first", Focused(ui));
    }

    /// <summary>
    /// Claims Tab and no other key. The claim counts while the component is enabled and its object
    /// is active; the tests switch it in both ways.
    /// </summary>
    private sealed class ClaimsTab : Component, IClaimsKeys
    {
        public bool ClaimsKey(Key key) => key == Input.Key.Tab;
    }

    [Fact]
    public void TheFrameHasTwoRingsAroundTheControlDrawnAfterItsLayerAndAboveTheWorldForALayerBelowIt()
    {
        var ui = NewUi();
        // A negative order puts this canvas below the world, so sprites are drawn over its
        // controls.
        var below = ui.NewCanvas("Board", -5);
        var cell = ui.ButtonBox("cell", below, 100, 100, 50, 50);
        // The camera and the sprite put a textured quad into the draw list, the mark that the
        // frame's place is measured against. Four pixels at 4 per unit make the sprite one unit
        // wide.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var sprite = new GameObject("tile").AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite(new Texture(4, 4), pixelsPerUnit: 4f);
        ui.Step();
        Key(ui, Input.Key.Tab);
        Assert.Equal("cell", Focused(ui));

        var commands = ui.Draw().Commands;
        // FindIndex gives -1 when there is no quad, and any ring would then count as later, so the
        // check below also demands that the quad was found.
        int quad = commands.ToList().FindIndex(k => k.Kind == DrawCommandKind.TexturedQuad);
        var rings = commands.Select((k, i) => (k, i)).Where(x => x.k.Color == Focus(ui).frameColor || x.k.Color == Focus(ui).frameInnerColor).ToList();
        // Two rings of four sides each make eight commands.
        Assert.Equal(8, rings.Count);
        Assert.True(quad >= 0 && rings.All(r => r.i > quad), "the frame of a control below the world is drawn under the world's sprites");
        // The inner ring hugs the control; the outer lies just outside it.
        var inner = rings.Where(r => r.k.Color == Focus(ui).frameInnerColor).Select(r => r.k.Destination).ToList();
        var box = cell.rectTransform.screenRect;
        // The cell spans 100 to 150, so the inner ring's outer edges must lie one frameInnerWidth
        // beyond that: left of 100 and below 150, compared to two decimals.
        Assert.Equal(box.xMin - Focus(ui).frameInnerWidth, inner.Min(r => r.xMin), 2);
        Assert.Equal(box.yMax + Focus(ui).frameInnerWidth, inner.Max(r => r.yMax), 2);
    }
}
