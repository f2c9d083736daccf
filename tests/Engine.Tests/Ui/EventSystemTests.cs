/*
 * Checks how pointer input finds its target and what the target does with it: raycast order,
 * clicks, enter and exit, tints and drags. Tests place overlapping or nested boxes on canvases,
 * attach listeners that count or record names, and send input at chosen points. ui.Click is used
 * for a whole click, while events queued on ui.world.Input are delivered by the next ui.Step(),
 * which lets a test split a press and its release over frames. A hit goes to the topmost graphic
 * and from there up through its parents, not down to siblings beneath it.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Tests.Ui;

public class EventSystemTests
{
    [Fact]
    public void TheLaterOfOverlappingSiblingsTakesTheClick()
    {
        var ui = new UiFixture();
        // This one covers x 100 to 300 and y 100 to 200, the other x 150 to 350 and y 120 to 220.
        // Each click point below is chosen from those ranges.
        var under = ui.ButtonBox("under", ui.canvas, 100, 100, 200, 100);
        var over = ui.ButtonBox("over", ui.canvas, 150, 120, 200, 100);
        var pressed = new List<string>();
        under.onClick.AddListener(() => pressed.Add("under"));
        over.onClick.AddListener(() => pressed.Add("over"));

        ui.Click(new Vector2(200, 150)); // both
        ui.Click(new Vector2(120, 110)); // only the one under
        ui.Click(new Vector2(320, 210)); // only the one over

        Assert.Equal(["over", "under", "over"], pressed);
    }

    [Fact]
    public void AChildIsOverItsParentAndPassesTheClickUpToTheButton()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("button", ui.canvas, 100, 100, 200, 100);
        var label = ui.Box("label", button, 10, 10, 50, 20).gameObject.AddComponent<Text>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Raycast is called directly below, so a frame runs first to have the layout in place.
        ui.Step();

        // The raycast returns the text itself. Only the handling of the click looks further up for
        // something clickable.
        Assert.Same(label, ui.world.Ui.Raycast(new Vector2(120, 120)));
        ui.Click(new Vector2(120, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHigherCanvasIsHitFirstWhateverItsOrderOfCreation()
    {
        var ui = new UiFixture();
        // The highest canvas is created before the lowest, and the base canvas exists before both,
        // so creation order cannot produce the expected result by chance.
        var top = ui.NewCanvas("top", sortingOrder: 5);
        var low = ui.NewCanvas("low", sortingOrder: -1);
        var onTop = ui.ButtonBox("onTop", top, 0, 0, 300, 300);
        var onBase = ui.ButtonBox("onBase", ui.canvas, 0, 0, 300, 300);
        var onLow = ui.ButtonBox("onLow", low, 0, 0, 300, 300);
        ui.Step();

        var hits = ui.world.Ui.RaycastAll(new Vector2(50, 50)).Select(g => g.name).ToList();
        Assert.Equal(["onTop", "onBase", "onLow"], hits);

        var pressed = new List<string>();
        // All three buttons listen, which shows that a click stops at the first hit and does not
        // run through the whole raycast list.
        foreach (var b in new[] { onTop, onBase, onLow }) b.onClick.AddListener(() => pressed.Add(b.name));
        ui.Click(new Vector2(50, 50));
        Assert.Equal(["onTop"], pressed);
    }

    [Fact]
    public void ADisabledCanvasOrInactiveObjectIsNotHit()
    {
        var ui = new UiFixture();
        var popup = ui.NewCanvas("popup", sortingOrder: 10);
        var cover = ui.ButtonBox("cover", popup, 0, 0, 800, 600);
        var below = ui.ButtonBox("below", ui.canvas, 0, 0, 100, 100);
        var pressed = new List<string>();
        cover.onClick.AddListener(() => pressed.Add("cover"));
        below.onClick.AddListener(() => pressed.Add("below"));
        var point = new Vector2(50, 50);

        // The cover fills 800 by 600 above the small button. The clicks meet it visible, then with
        // its canvas disabled, enabled again, with the canvas object inactive, and last with only
        // the cover inactive. Disabling a canvas and deactivating its object must have the same
        // effect.
        ui.Click(point);
        popup.enabled = false;
        ui.Click(point);
        popup.enabled = true;
        ui.Click(point);
        popup.gameObject.SetActive(false);
        ui.Click(point);
        popup.gameObject.SetActive(true);
        cover.gameObject.SetActive(false);
        ui.Click(point);

        Assert.Equal(["cover", "below", "cover", "below", "below"], pressed);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsTheClickThrough()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("button", ui.canvas, 0, 0, 100, 100);
        var overlay = ui.ImageBox("overlay", ui.canvas, 0, 0, 100, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The overlay has no click handler, yet it swallows the click: it is a sibling of the
        // button, so passing the click up its parents never reaches the button.
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);

        overlay.raycastTarget = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        overlay.raycastTarget = true;
        // The overlay is a raycast target again, so only the group's setting lets this click
        // through.
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AClickNeedsTheDownAndTheUpOnTheSameElement()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        var b = ui.ButtonBox("b", ui.canvas, 200, 0, 100, 100);
        var pressed = new List<string>();
        a.onClick.AddListener(() => pressed.Add("a"));
        b.onClick.AddListener(() => pressed.Add("b"));

        // Neither button may react: a got only the press and b only the release.
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(50, 50)));
        ui.Step();
        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(250, 50)));
        ui.Step();
        Assert.Empty(pressed);

        // Down and up in different frames, sliding off and back on in between, still clicks.
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(50, 50)));
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(500, 500)));
        ui.Step();
        // The release point differs from the press point, which is fine because the element counts
        // and not the position. The long slide does not cancel the click either, since nothing
        // above this button takes drags.
        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(60, 60)));
        ui.Step();
        Assert.Equal(["a"], pressed);
    }

    [Fact]
    public void OnlyThePrimaryButtonClicks()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        // The same press and release would click with the default button; only the button index
        // differs.
        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(50, 50), button: 1));
        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(50, 50), button: 1));
        ui.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableDoesNotClick()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);

        // Three clicks, one result: the button's own flag blocks the first, a group on its canvas
        // blocks the second, and the third finds both cleared.
        a.interactable = false;
        ui.Click(new Vector2(50, 50));
        a.interactable = true;
        var group = ui.canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Click(new Vector2(50, 50));
        group.interactable = true;
        ui.Click(new Vector2(50, 50));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressingThroughTheInputQueueHelpersClicks()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 300, 200, 100, 50);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        // This helper takes a RectTransform instead of a point and only queues input, so the click
        // happens in the step that follows.
        ui.world.Input.Click(a.rectTransform);
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossNestedObjects()
    {
        var ui = new UiFixture();
        var outer = ui.ImageBox("outer", ui.canvas, 0, 0, 200, 200);
        var inner = ui.ImageBox("inner", outer, 50, 50, 50, 50);
        var log = new List<string>();
        outer.gameObject.AddComponent<Recorder>().Log = log;
        inner.gameObject.AddComponent<Recorder>().Log = log;

        // The path goes into outer, into inner, back to outer and away. Since inner is a child,
        // moving onto it does not leave outer, and coming back does not enter outer a second time.
        foreach (var p in new Vector2[] { new(10, 10), new(60, 60), new(10, 10), new(500, 500) })
        {
            ui.world.Input.Enqueue(InputEvent.Move(p));
            ui.Step();
        }

        Assert.Equal(["enter outer", "enter inner", "exit inner", "exit outer"], log);
    }

    [Fact]
    public void TheColourTintFollowsHoverPressAndDisable()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        var colors = ColorBlock.defaultColorBlock;
        // A short fade, so that five frames are enough to reach each final tint.
        colors.fadeDuration = 0.05f;
        button.colors = colors;
        var image = button.image!;
        image.color = new Color(0.3f, 0.35f, 0.45f); // a mid colour: every tint shows as it is
        Assert.Equal(colors.normalColor, image.tintColor);

        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(50, 50)));
        ui.Step(5);
        Assert.Equal(colors.highlightedColor, image.tintColor);

        ui.world.Input.Enqueue(InputEvent.Down(new Vector2(50, 50)));
        ui.Step(5);
        Assert.Equal(colors.pressedColor, image.tintColor);

        ui.world.Input.Enqueue(InputEvent.Up(new Vector2(50, 50)));
        ui.world.Input.Enqueue(InputEvent.Move(new Vector2(500, 500)));
        // Release, leaving and disabling all meet in the same frames, and the disabled colour has
        // to win over the normal one.
        button.interactable = false;
        ui.Step(5);
        Assert.Equal(colors.disabledColor, image.tintColor);
    }

    [Fact]
    public void ADragTakenByAScrollListCancelsTheButtonUnderIt()
    {
        var ui = new UiFixture();
        var scroll = ui.ImageBox("scroll", ui.canvas, 0, 0, 200, 200).gameObject.AddComponent<ScrollRect>();
        var content = ui.Box("content", scroll, 0, 0, 200, 600);
        scroll.content = content;
        scroll.horizontal = false;
        // Without inertia the content stops where the drag ends, which allows an exact comparison.
        scroll.inertia = false;
        var button = ui.ButtonBox("row", content, 0, 0, 200, 50);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The pointer moves up by 30, so the content ends at -30. The press began on the row, but
        // once the list takes the drag the row must not click.
        ui.world.Input.Drag(new Vector2(100, 40), new Vector2(100, 10));
        ui.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(-30f, content.anchoredPosition.Y);

        // A press that barely moves is still a click.
        ui.world.Input.Drag(new Vector2(100, 5), new Vector2(103, 7));
        // The row now covers y -30 to 20, so both points are still on it. The distance is about
        // 3.6 pixels, too short to become a drag.
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        int later = 0;
        // The throwing listener is added first on purpose: the second runs only if the exception
        // is caught for each listener separately.
        a.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        a.onClick.AddListener(() => later++);
        ui.Click(new Vector2(50, 50));

        Assert.Equal(1, later);
        Assert.True(ui.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void AClonedButtonHasItsOwnClickEvent()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", ui.canvas, 0, 0, 100, 100);
        int original = 0, copy = 0;
        a.onClick.AddListener(() => original++);
        // The listener is added before cloning, so a clone that shared or copied it would raise
        // the original's counter.
        var clone = GameObject.Instantiate(a.gameObject, ui.canvas.transform).GetComponent<Button>()!;
        // Moves the clone to x 200 to 300, clear of the original, so the click at 250 can hit only
        // the clone.
        clone.rectTransform.anchoredPosition = new Vector2(200, 0);
        clone.onClick.AddListener(() => copy++);

        ui.Click(new Vector2(250, 50));
        Assert.Equal((0, 1), (original, copy));
    }

    /// <summary>
    /// Writes enter and exit calls to a list. Tests give several recorders the same list, which
    /// preserves the order of calls between objects.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = new();
        public void OnPointerEnter(PointerEventData eventData) => Log.Add($"enter {name}");
        public void OnPointerExit(PointerEventData eventData) => Log.Add($"exit {name}");
    }
}
