/*
 * Drives toggles, sliders and input fields with simulated pointer and keyboard input, then checks
 * their values, the notices they raise and what they draw. The helpers place controls at fixed
 * canvas positions, and the pointer coordinates in the tests are worked out from those numbers, so
 * moving a control means moving its presses too. Typed text, keys and queued pointer events are
 * acted on by the next Step, while the result of a Click can be asserted straight after it.
 * Listeners add to a list, so the assertions check both the number of notices and their order.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Makes a 50 by 50 toggle at y 0, so one at x 0 is pressed at (25, 25) and one at x 100 at
    /// (125, 25). The check image inside it shows the state through the alpha of its tint.
    /// </summary>
    private static Toggle NewToggle(UiFixture ui, string name, float x)
    {
        var rt = ui.Box(name, ui.canvas, x, 0, 50, 50);
        rt.gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = ui.ImageBox(name + " check", rt, 10, 10, 30, 30);
        return toggle;
    }

    [Fact]
    public void AToggleNotifiesOnlyWhenItsValueChanges()
    {
        var ui = new UiFixture();
        var toggle = NewToggle(ui, "t", 0);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // A new toggle is off, so setting false changes nothing. The silent reset further down
        // raises no notice but does change the value, which is why the first click turns the
        // toggle on and the expected list holds true twice in a row.
        toggle.isOn = false;            // no change
        toggle.isOn = true;
        toggle.isOn = true;             // no change
        toggle.SetIsOnWithoutNotify(false);
        ui.Click(new Vector2(25, 25));  // off -> on
        ui.Click(new Vector2(25, 25));  // on -> off

        Assert.Equal([true, true, false], seen);
        Assert.False(toggle.isOn);
        // Off is drawn as a check with zero alpha.
        Assert.Equal(0f, toggle.graphic!.tintColor.a);
    }

    [Fact]
    public void AToggleGroupKeepsOneOnAndItCannotBeClickedOff()
    {
        var ui = new UiFixture();
        // The group sits on an object outside the canvas: a toggle joins it through its group
        // property, not by being its child.
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = NewToggle(ui, "a", 0);
        var b = NewToggle(ui, "b", 100);
        a.group = group;
        b.group = group;
        var seen = new List<string>();
        a.onValueChanged.AddListener(on => seen.Add($"a {on}"));
        b.onValueChanged.AddListener(on => seen.Add($"b {on}"));

        // Turning b on makes the group turn a off, and a's notice comes before b's. The second
        // press on b raises no notice, so the list ends at three entries.
        a.isOn = true;
        ui.Click(new Vector2(125, 25)); // b on, a off
        ui.Click(new Vector2(125, 25)); // b stays on: nothing may be left on its own off

        Assert.Equal(["a True", "a False", "b True"], seen);
        Assert.Same(b, group.GetFirstActiveToggle());

        // With allowSwitchOff set, the same press that was refused above turns b off and leaves
        // the group with none on.
        group.allowSwitchOff = true;
        ui.Click(new Vector2(125, 25));
        Assert.False(group.AnyTogglesOn());
    }

    private static Slider NewSlider(UiFixture ui)
    {
        // A 200-wide slider at x 100 with a fill area stretched over it.
        var rt = ui.Box("slider", ui.canvas, 100, 100, 200, 20);
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        // The area and the fill are made with no size and then stretched over their parents, so
        // the slider's 200 by 20 reaches the fill and its width can be read as the value's share
        // of the range.
        var area = ui.Box("fill area", rt, 0, 0, 0, 0);
        area.Stretch();
        var fill = ui.Box("fill", area, 0, 0, 0, 0);
        fill.Stretch();
        fill.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        return slider;
    }

    [Fact]
    public void ASliderWithWholeNumbersRoundsEverySetAndPress()
    {
        var ui = new UiFixture();
        var slider = NewSlider(ui);
        // The range and the rounding are set before the listener is added, so any notice they
        // might raise stays out of the list.
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // 3.6 rounds to 4 and raises a notice; 4.2 rounds to 4 again and raises none; 42 is
        // clamped to the maximum, 10. The press at x 152 is 0.26 of the way along, which is 2.6 on
        // this range and rounds to 3.
        slider.value = 3.6f;
        slider.value = 4.2f;             // still 4: no notice
        slider.value = 42f;              // clamped
        ui.Click(new Vector2(100 + 200 * 0.26f, 110));

        Assert.Equal([4f, 10f, 3f], seen);
        Assert.Equal(3f, slider.value);
        // The fill follows the rounded value, not the pointer: 3 of 10 is 0.3 of 200, so 60 wide,
        // where the press itself was at 52.
        Assert.Equal(new Rect(100, 100, 60, 20), slider.fillRect!.screenRect);
    }

    [Fact]
    public void DraggingASliderFollowsThePointerFromTheFirstMove()
    {
        var ui = new UiFixture();
        var slider = NewSlider(ui);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The slider runs from x 100 to 300 over its default range. The press at 150 gives 50 /
        // 200 = 0.25, and a move of just 2 gives 0.26, so no drag threshold swallows it. 400 lies
        // past the right end and is clamped to 1; the release at the same point adds no notice.
        // The events share one Step yet are handled one by one.
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(150, 110)));
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(152, 110)));
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(400, 110)));
        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(400, 110)));
        ui.Step();

        Assert.Equal([0.25f, 0.26f, 1f], seen);
    }

    /// <summary>
    /// Makes a field spanning x 100 to 400 and y 100 to 140. A limit of 0 means no limit. The blink
    /// rate of 0 keeps the caret steady, so a test that looks for it in the draw list does not
    /// depend on the time.
    /// </summary>
    private static InputField NewField(UiFixture ui, int limit = 0)
    {
        var rt = ui.Box("field", ui.canvas, 100, 100, 300, 40);
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.characterLimit = limit;
        field.caretBlinkRate = 0;
        return field;
    }

    [Fact]
    public void TypingGoesIntoTheFieldOnlyOnceItIsFocusedAndStopsAtTheLimit()
    {
        var ui = new UiFixture();
        var field = NewField(ui, limit: 5);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        // Text typed without focus is dropped, not held back: "no" does not turn up once the field
        // is focused below.
        ui.world.Input.Type("no");
        ui.Step();
        Assert.Equal("", field.text);

        ui.Click(new Vector2(200, 120));
        Assert.True(field.isFocused);
        // Eight characters meet a limit of five. The accented letter counts as one, and the three
        // refused characters raise no change notice.
        ui.world.Input.Type("Anna\u00e9xyz");
        ui.Step();

        Assert.Equal("Annaé", field.text);
        Assert.Equal(5, field.caretPosition);
        Assert.Equal(["A", "An", "Ann", "Anna", "Annaé"], changes);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndRemoveCharacters()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        field.text = "abcd";
        // Four characters of 7.7 end at about x 131, so a press at 390 lies beyond the text and
        // puts the caret at its end.
        ui.Click(new Vector2(390, 120)); // caret at the end
        var input = ui.world.Input;
        // The keys are queued together and handled in order within one Step. From "abcd" with the
        // caret at 4, Left goes to 3 and Backspace takes out the "c"; Home and Delete take out the
        // "a".
        input.Press(Key.Left);
        input.Press(Key.Backspace); // ab|d
        input.Press(Key.Home);
        input.Press(Key.Delete);    // |bd
        input.Type("X");            // X|bd
        input.Press(Key.End);
        input.Type("!");
        input.Press(Key.Right);     // at the end already
        ui.Step();

        Assert.Equal("Xbd!", field.text);
        Assert.Equal(4, field.caretPosition);
    }

    public static TheoryData<string, string> AfterSelectAll => new()
    {
        { "type", "Z" },      // typing replaces the whole text
        { "paste", "P" },     // so does a paste
        { "backspace", "" },  // Backspace and Delete remove the selection
        { "delete", "" },
        { "left", "Zabcdef" },  // Left and Right drop it at its start or end
        { "right", "abcdefZ" },
    };

    [Theory]
    [MemberData(nameof(AfterSelectAll))]
    public void AFieldThatSelectsAllOnFocusSelectsItsTextWithThePressThatFocusesIt(string action, string expected)
    {
        var ui = new UiFixture();
        var board = new MemoryClipboard();
        board.SetText("P");
        // An in-memory clipboard takes the place of the service, so the paste row does not touch
        // the system's clipboard.
        ui.world.Services.Set<IClipboard>(board);
        // A limit of 7 leaves room for one character beyond "abcdef", just enough for the rows
        // that add "Z" without replacing the text.
        var field = NewField(ui, limit: 7);
        field.onFocusSelectAll = true;
        field.text = "abcdef";
        // Without the select-all setting, this press would put the caret after "abc"; here the
        // whole text has to stay selected after it.
        ui.Click(new Vector2(125, 120));
        Assert.Equal("abcdef", field.selectedText);
        var input = ui.world.Input;
        switch (action)
        {
            case "type": input.Type("Z"); break;
            case "paste":
                // Control must still be down when V goes down, so presses and releases are queued
                // as separate events.
                input.Enqueue(InputEvent.KeyPress(Key.LeftControl));
                input.Enqueue(InputEvent.KeyPress(Key.V));
                input.Enqueue(InputEvent.KeyRelease(Key.V));
                input.Enqueue(InputEvent.KeyRelease(Key.LeftControl));
                break;
            case "backspace": input.Press(Key.Backspace); break;
            case "delete": input.Press(Key.Delete); break;
            case "left": input.Press(Key.Left); input.Type("Z"); break;
            case "right": input.Press(Key.Right); input.Type("Z"); break;
        }
        ui.Step();
        Assert.Equal(expected, field.text);
        Assert.Equal("", field.selectedText);
    }

    [Fact]
    public void APressOnTheFieldThatHasTheFocusPutsTheCaretThere()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        field.onFocusSelectAll = true;
        field.text = "abcdef";
        // A colour of its own lets the highlight be picked out of the draw list by colour.
        field.selectionColor = new Color(1f, 0f, 1f, 0.5f);
        ui.Click(new Vector2(125, 120));
        // The whole text highlighted: "abcdef" is 6 * 7.7 wide from x 100.
        var highlight = ui.Draw().Commands.Where(c => c.Color == field.selectionColor).ToList();
        Assert.True(highlight.Count == 1 && MathF.Abs(highlight[0].Destination.width - 46.2f) < 0.5f, $"highlights: {string.Join(", ", highlight.Select(c => c.Destination))}");
        ui.Click(new Vector2(125, 120)); // the second press: the caret after "abc", nothing selected
        Assert.Equal(3, field.caretPosition);
        Assert.Equal("", field.selectedText);
        Assert.DoesNotContain(ui.Draw().Commands, c => c.Color == field.selectionColor);
    }

    [Fact]
    public void ThePressPutsTheCaretNearestToIt()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        field.text = "abcdef";
        // Left-aligned at x 100, each character 14 * 0.55 = 7.7 wide: x 125 is nearest the gap after "abc".
        ui.Click(new Vector2(125, 120));
        // The press is 25 into the text; the gaps nearby are at 23.1, after three characters, and
        // 30.8, after four.
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void EnterOrAPressElsewhereEndsTheEditOnce()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Click(new Vector2(200, 120));
        // Enter ends the edit with "hi" in the middle of the queue, so "ignored", handled in the
        // same Step, finds no focused field.
        ui.world.Input.Type("hi");
        ui.world.Input.Press(Key.Enter);
        ui.world.Input.Type("ignored");
        ui.Step();
        Assert.False(field.isFocused);
        Assert.Null(ui.world.Ui.currentSelectedGameObject);

        ui.Click(new Vector2(200, 120));
        ui.world.Input.Type("!");
        ui.Step();
        // The first press outside the field ends the second edit with "hi!". The next finds no
        // edit open, so no third notice is raised.
        ui.Click(new Vector2(700, 500)); // empty space
        ui.Click(new Vector2(700, 500));

        Assert.Equal(["hi", "hi!"], ended);
        Assert.Equal("hi!", field.text);
    }

    [Fact]
    public void AFocusedFieldDrawsItsTextAndACaretAfterIt()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        field.text = "ab";
        Assert.DoesNotContain(ui.Draw().Commands, c => c.Color == field.caretColor && c.Kind == DrawCommandKind.FillRect);

        ui.Click(new Vector2(390, 120));
        var commands = ui.Draw().Commands;
        var text = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text);
        Assert.Equal("ab", text.Text);
        // The caret is matched by kind and colour together. It stands after two characters of 7.7,
        // at x 115.4.
        var caret = Assert.Single(commands, c => c.Kind == DrawCommandKind.FillRect && c.Color == field.caretColor);
        Assert.Equal(100 + 2 * 14 * 0.55f, caret.Destination.x, 3);
    }

    [Fact]
    public void EscapePutsBackTheTextTheEditBeganWithAndSaysItWasCanceled()
    {
        var ui = new UiFixture();
        var field = NewField(ui);
        field.text = "E53935FF";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Click(new Vector2(390, 120));
        // Backspace and "zz" make "E53935Fzz" before Escape puts the first text back. Canceling
        // still raises onEndEdit, with the restored text, so a listener needs wasCanceled to tell
        // it from an accepted edit.
        ui.world.Input.Press(Key.Backspace);
        ui.world.Input.Type("zz");
        ui.world.Input.Press(Key.Escape);
        ui.Step();
        Assert.Equal("E53935FF", field.text);
        Assert.True(field.wasCanceled);
        Assert.False(field.isFocused);

        // Beginning a new edit clears wasCanceled, before anything is typed.
        ui.Click(new Vector2(390, 120));
        Assert.False(field.wasCanceled);
        ui.world.Input.Type("!");
        ui.world.Input.Press(Key.Enter);
        ui.Step();
        Assert.False(field.wasCanceled);
        Assert.Equal(["E53935FF", "E53935FF!"], ended);
    }

    /// <summary>
    /// The rows cover, in order: a plain paste; a line break, which cuts off the rest; a tab and a
    /// control character, which are left out while the letters around them stay; a limit of 6,
    /// where "ab" leaves room for four digits; and an empty clipboard, which leaves the text alone.
    /// </summary>
    [Theory]
    [InlineData("#00ff00", 0, "ab#00ff00")]
    [InlineData("first\r\nsecond", 0, "abfirst")]
    [InlineData("a\tb\u0007c", 0, "ababc")]
    [InlineData("0123456789", 6, "ab0123")]
    [InlineData("", 0, "ab")]
    public void ControlVPastesTheClipboardsFirstLineAtTheCaretWithinTheLimit(string clipboard, int limit, string expected)
    {
        var ui = new UiFixture();
        var board = new MemoryClipboard();
        board.SetText(System.Text.RegularExpressions.Regex.Unescape(clipboard));
        ui.world.Services.Set<IClipboard>(board);
        var field = NewField(ui, limit);
        field.text = "ab";

        ui.Click(new Vector2(390, 120));
        var input = ui.world.Input;
        input.Enqueue(InputEvent.KeyPress(Key.LeftControl));
        input.Enqueue(InputEvent.KeyPress(Key.V));
        input.Enqueue(InputEvent.KeyRelease(Key.V));
        input.Enqueue(InputEvent.KeyRelease(Key.LeftControl));
        // V after Control is let go types nothing and pastes nothing.
        input.Enqueue(InputEvent.KeyPress(Key.V));
        input.Enqueue(InputEvent.KeyRelease(Key.V));
        ui.Step();

        Assert.Equal(expected, field.text);
        // The caret ends after the pasted text, which here is also the end of the field's text.
        Assert.Equal(expected.Length, field.caretPosition);
    }
}
