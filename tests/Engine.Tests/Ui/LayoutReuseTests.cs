/*
 * Checks that rectangles, interactability, hits and draw lists follow a change at once, although
 * the UI keeps earlier results. The theories build two equal scenes: one takes the change before
 * its first read and supplies the expected answer, the other is stepped and read first, then
 * changed and read again. The changes sit in dictionaries keyed by a description, and only that
 * key reaches the theory, which looks the delegates up again. The facts walk a single scene
 * through a chain of states instead, so the order of their lines matters.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

/// <summary>
/// Rectangles and interactability are kept from one computation to the next while nothing changes: a read
/// right after a change, in the same frame, must still see it. Each case lays a scene out and reads every
/// rectangle (so all of them are kept), makes one change and reads again; the answer must be what the same
/// scene built with the change already made gives on its first read.
/// </summary>
public class LayoutReuseTests
{
    /// <summary>A grid panel of six cells, a label in a row that sizes to its text, and a box in a holder.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Parents come before children because Box takes the parent as an argument. The figures
        /// here are canvas units; the scaler's factor is applied on top of them in screenRect.
        /// </summary>
        public Scene()
        {
            Ui = new UiFixture();
            Scaler = Ui.canvas.gameObject.AddComponent<CanvasScaler>();
            Scaler.referenceResolution = new Vector2(400, 400);
            Panel = Ui.Box("panel", Ui.canvas, 100, 50, 300, 200);
            Grid = Panel.gameObject.AddComponent<GridLayoutGroup>();
            // Inside the panel the cell in column c and row r starts at (10 + 45c, 10 + 35r), from
            // the padding plus cell size and spacing. Cells[4] is in column 1 of row 1, so it
            // starts at (55, 45).
            Grid.cellSize = new Vector2(40, 30);
            Grid.spacing = new Vector2(5, 5);
            Grid.padding = new RectOffset(left: 10, right: 0, top: 10, bottom: 0);
            Grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            Grid.constraintCount = 3;
            // The grid decides the place and size of its cells, so the 1 by 1 passed here does not
            // show in a laid-out rectangle.
            for (int i = 0; i < 6; i++) Cells.Add(Ui.Box($"cell{i}", Panel, 0, 0, 1, 1));

            Row = Ui.Box("row", Ui.canvas, 0, 400, 10, 40);
            var layout = Row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.childControlWidth = true;
            // The fitter replaces the row's width of 10 with the preferred width, which follows
            // the label's text. Tail stands after Label, so its rectangle shows whether the label
            // was measured again.
            Row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            Label = Ui.Box("label", Row, 0, 0, 1, 40).gameObject.AddComponent<Text>();
            Label.text = "Score";
            Tail = Ui.Box("tail", Row, 0, 0, 30, 40);

            // Holder and Other share their x and size but lie 250 apart in y. Moving Box from one
            // to the other with its local place kept must therefore change its rectangle.
            Holder = Ui.Box("holder", Ui.canvas, 500, 50, 200, 200);
            Other = Ui.Box("other", Ui.canvas, 500, 300, 200, 200);
            Box = Ui.Box("box", Holder, 20, 20, 50, 50);
        }

        public UiFixture Ui { get; }
        public CanvasScaler Scaler { get; }
        public RectTransform Panel { get; }
        public GridLayoutGroup Grid { get; }
        /// <summary>
        /// Holds the cells in creation order, which is not updated when siblings are reordered:
        /// Cells[5] names the same element after it has moved to the front.
        /// </summary>
        public List<RectTransform> Cells { get; } = new();
        public RectTransform Row { get; }
        public Text Label { get; }
        public RectTransform Tail { get; }
        public RectTransform Holder { get; }
        public RectTransform Other { get; }
        public RectTransform Box { get; }

        /// <summary>
        /// ReadAll takes its elements from here, so an element that a case in Changes reads must be
        /// listed, or the lookup of its earlier rectangle throws.
        /// </summary>
        public IEnumerable<RectTransform> All =>
            Cells.Append(Panel).Append(Row).Append(Label.rectTransform).Append(Tail).Append(Holder).Append(Other).Append(Box);
    }

    /// <summary>
    /// Read picks an element that the change must move, often not the one it touches. Hiding
    /// Cells[1] is read at Cells[5], which slides from slot 5 at (100, 45) to slot 4 at (55, 45).
    /// Two columns instead of three put Cells[5] in column 1 of row 2, at (55, 80). A new cell at
    /// the front pushes it to slot 6, at (10, 80). Changing padding.left alters the RectOffset
    /// itself without assigning Grid.padding, so it must be noticed without that setter being
    /// called.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene> Change, Func<Scene, RectTransform> Read)> Changes = new()
    {
        ["anchored position of the parent"] = (s => s.Panel.anchoredPosition += new Vector2(7, 3), s => s.Cells[4]),
        ["size of the element"] = (s => s.Box.sizeDelta = new Vector2(80, 10), s => s.Box),
        ["anchors of the element"] = (s => s.Box.anchorMax = new Vector2(1, 0), s => s.Box),
        ["pivot of the element"] = (s => s.Box.pivot = new Vector2(1, 1), s => s.Box),
        ["offsets of the element"] = (s => s.Box.offsetMax = new Vector2(90, 90), s => s.Box),
        ["new parent"] = (s => s.Box.transform.SetParent(s.Other.transform, worldPositionStays: false), s => s.Box),
        ["scale of the parent"] = (s => s.Holder.transform.localScale = new Vector3(2, 2, 1), s => s.Box),
        ["grid cell size"] = (s => s.Grid.cellSize = new Vector2(50, 20), s => s.Cells[5]),
        ["grid spacing"] = (s => s.Grid.spacing = new Vector2(0, 9), s => s.Cells[5]),
        ["grid column count"] = (s => s.Grid.constraintCount = 2, s => s.Cells[5]),
        ["grid padding changed in place"] = (s => s.Grid.padding.left = 30, s => s.Cells[5]),
        ["grid alignment"] = (s => s.Grid.childAlignment = TextAlign.MiddleCenter, s => s.Cells[0]),
        ["grid start corner"] = (s => s.Grid.startCorner = GridLayoutGroup.Corner.LowerRight, s => s.Cells[0]),
        ["cell hidden"] = (s => s.Cells[1].gameObject.SetActive(false), s => s.Cells[5]),
        ["cell left out of the layout"] = (s => s.Cells[1].gameObject.AddComponent<LayoutElement>().ignoreLayout = true, s => s.Cells[5]),
        ["cell moved first"] = (s => s.Cells[5].transform.SetSiblingIndex(0), s => s.Cells[0]),
        ["cell moved last"] = (s => s.Cells[0].transform.SetAsLastSibling(), s => s.Cells[5]),
        ["new cell at the front"] = (s => s.Ui.Box("new", s.Panel, 0, 0, 1, 1).transform.SetSiblingIndex(0), s => s.Cells[5]),
        ["cell taken out of the grid"] = (s => s.Cells[0].transform.SetParent(s.Other.transform, worldPositionStays: false), s => s.Cells[5]),
        ["longer text in a row sized to it"] = (s => s.Label.text = "Score: 12345", s => s.Tail),
        ["larger text in a row sized to it"] = (s => s.Label.fontSize = 30, s => s.Tail),
        ["screen resized"] = (s => s.Ui.world.Screen.Resize(1000, 600), s => s.Cells[4]),
        ["canvas scale"] = (s => s.Scaler.matchWidthOrHeight = 1, s => s.Box),
    };

    /// <summary>
    /// Passes the keys alone, so an entry added to Changes becomes a test case by itself and the
    /// description appears in the test's name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void ARectReadRightAfterAChangeSeesIt(string change)
    {
        var (apply, read) = Changes[change];
        // This scene is neither stepped nor read before the change, so its answer cannot come from
        // a result kept earlier.
        var expected = new Scene();
        apply(expected);
        var fresh = read(expected).screenRect;

        var scene = new Scene();
        // The step and the full read bring the scene into the state under test: laid out, with its
        // rectangles already asked for once.
        scene.Ui.Step();
        var before = ReadAll(scene);
        scene.Ui.world.MakeCurrent();
        apply(scene);
        // No step lies between the change and this read, so the new place has to be worked out on
        // demand.
        Assert.Equal(fresh, read(scene).screenRect);
        // Guards the case itself: if the change left the rectangle where it was, a stale answer
        // would pass the check above. The lookup is by element object, so it still works after the
        // element changed its parent or sibling index.
        Assert.NotEqual(before[read(scene)], fresh);

        // The frame's layout pass and a read after it agree with the read made before it.
        scene.Ui.Step();
        Assert.Equal(fresh, read(scene).screenRect);
    }

    /// <summary>
    /// The first read comes before any step, so this compares layout worked out on demand with the
    /// layout left by one frame and then by three more.
    /// </summary>
    [Fact]
    public void ReadsBetweenPassesGiveTheirUsualAnswerWhenNothingChanged()
    {
        var scene = new Scene();
        var first = ReadAll(scene);
        scene.Ui.Step();
        Assert.Equal(first, ReadAll(scene));
        scene.Ui.Step(3);
        Assert.Equal(first, ReadAll(scene));
    }

    /// <summary>
    /// Reads screenRect eagerly for the whole scene. The result is keyed by element, so two calls
    /// on the same scene can be compared directly.
    /// </summary>
    private static Dictionary<RectTransform, Rect> ReadAll(Scene scene) => scene.All.ToDictionary(r => r, r => r.screenRect);

    /// <summary>
    /// The button sits in inner, which sits in panel, and the groups on that path are combined with
    /// the button's own flag. Apart from two steps, the answers are asked for directly after the
    /// change, with no frame in between.
    /// </summary>
    [Fact]
    public void InteractabilityFollowsCanvasGroupsAndItsOwnFlagInTheSameFrame()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", ui.canvas, 0, 0, 400, 400);
        var inner = ui.Box("inner", panel, 0, 0, 400, 400);
        var button = ui.ButtonBox("button", inner, 10, 10, 100, 40);
        var elsewhere = ui.Box("elsewhere", ui.canvas, 400, 0, 200, 200);
        ui.Step();
        Assert.True(button.IsInteractable());

        // A newly added group changes nothing until its flag is cleared.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Assert.True(button.IsInteractable());
        group.interactable = false;
        Assert.False(button.IsInteractable());
        ui.Step();
        Assert.False(button.IsInteractable());

        // The new group allows interaction, but panel's group still forbids it. Only
        // ignoreParentGroups ends the walk upwards at inner and makes the answer true.
        var own = inner.gameObject.AddComponent<CanvasGroup>();
        Assert.False(button.IsInteractable());
        own.ignoreParentGroups = true;
        Assert.True(button.IsInteractable());
        // A disabled group loses its ignoreParentGroups too, so panel's group counts again.
        own.enabled = false;
        Assert.False(button.IsInteractable());
        own.enabled = true;
        Assert.True(button.IsInteractable());
        own.interactable = false;
        Assert.False(button.IsInteractable());
        // With own gone, panel's group decides again, and it has been non-interactable since early
        // in the test.
        GameObject.Destroy(own);
        ui.Step();
        Assert.False(button.IsInteractable());

        // No group lies on the path through elsewhere, so moving the button there frees it, and
        // moving it back puts it under panel's group again.
        button.transform.SetParent(elsewhere.transform, worldPositionStays: false);
        Assert.True(button.IsInteractable());
        button.transform.SetParent(inner.transform, worldPositionStays: false);
        Assert.False(button.IsInteractable());
        // Disabling the last group that forbids interaction leaves the button's own flag as the
        // only thing that can still turn the answer to false.
        group.enabled = false;
        Assert.True(button.IsInteractable());
        button.interactable = false;
        Assert.False(button.IsInteractable());
        button.interactable = true;
        Assert.True(button.IsInteractable());
    }

    /// <summary>
    /// An inactive object must not cut its group off from the answer: what counts is the group's
    /// enabled and interactable flags, whether or not the panel is active.
    /// </summary>
    [Fact]
    public void AControlInAHiddenPanelSeesGroupChangesMadeWhileHidden()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", ui.canvas, 0, 0, 400, 400);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = ui.ButtonBox("button", panel, 10, 10, 100, 40);
        ui.Step();
        Assert.True(button.IsInteractable());

        panel.gameObject.SetActive(false);
        group.interactable = false;
        Assert.False(button.IsInteractable());
        group.enabled = false;
        Assert.True(button.IsInteractable());
        panel.gameObject.SetActive(true);
        Assert.True(button.IsInteractable());
        // The interactable flag cleared while the panel was hidden is still in force, so enabling
        // the group makes the answer false again.
        group.enabled = true;
        Assert.False(button.IsInteractable());
    }

    /// <summary>
    /// The point stays at (50, 50) while what lies under it changes. At first over wins because it
    /// comes after under in the same canvas, and above, on the canvas with order 5, starts at x 300
    /// and misses the point.
    /// </summary>
    [Fact]
    public void TheHitUnderAStillPointFollowsEveryChangeItReads()
    {
        var ui = new UiFixture();
        var top = ui.NewCanvas("top", 5);
        var under = ui.ImageBox("under", ui.canvas, 0, 0, 200, 200);
        var over = ui.ImageBox("over", ui.canvas, 0, 0, 100, 100);
        var above = ui.ImageBox("above", top, 300, 0, 100, 100);
        var point = new Vector2(50, 50);
        ui.Step();
        Assert.Same(over, ui.world.Ui.Raycast(point));

        over.raycastTarget = false;
        Assert.Same(under, ui.world.Ui.Raycast(point));
        over.raycastTarget = true;
        Assert.Same(over, ui.world.Ui.Raycast(point));

        // Hit-testing reads the last layout: a move counts once it has been laid out.
        above.rectTransform.anchoredPosition = Vector2.Zero;
        Assert.Same(over, ui.world.Ui.Raycast(point));
        ui.world.Ui.ForceLayout();
        Assert.Same(above, ui.world.Ui.Raycast(point));
        // Unlike the move, a new sorting order counts without a layout pass: above now lies behind
        // the main canvas, and over is hit again.
        top.sortingOrder = -5;
        Assert.Same(over, ui.world.Ui.Raycast(point));
        over.enabled = false;
        Assert.Same(under, ui.world.Ui.Raycast(point));
        // With over disabled and under inactive, above is the last one left at the point, although
        // its canvas is sorted lowest.
        under.gameObject.SetActive(false);
        Assert.Same(above, ui.world.Ui.Raycast(point));
    }

    /// <summary>Three coloured boxes in a panel, a fourth beside it.</summary>
    private static (UiFixture Ui, RectTransform Panel, List<Image> Boxes, RectTransform Beside) Boxes()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", ui.canvas, 10, 10, 100, 100);
        var boxes = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            // Boxes of 60 at steps of 40 overlap their neighbours by 20, and the third reaches 40
            // past the panel's edge, which gives a mask something to cut. The different reds make
            // a change of order visible in the draw commands.
            var box = ui.ImageBox($"box{i}", panel, i * 40, i * 40, 60, 60);
            box.color = new Color(i / 3f, 0, 0, 1);
            boxes.Add(box);
        }
        var beside = ui.ImageBox("beside", ui.canvas, 200, 10, 50, 50).rectTransform;
        return (ui, panel, boxes, beside);
    }

    /// <summary>
    /// Changes to the tree or to what a node is for drawing. An entry must alter the draw commands,
    /// because the theory also asserts that they differ from those drawn before.
    /// </summary>
    private static readonly Dictionary<string, Action<UiFixture, RectTransform, List<Image>, RectTransform>> TreeChanges = new()
    {
        ["box hidden"] = (_, _, boxes, _) => boxes[1].gameObject.SetActive(false),
        ["box moved last"] = (_, _, boxes, _) => boxes[0].transform.SetAsLastSibling(),
        ["box moved out of the panel"] = (_, _, boxes, beside) => boxes[2].transform.SetParent(beside.transform, worldPositionStays: false),
        ["new box"] = (ui, panel, _, _) => ui.ImageBox("new", panel, 5, 5, 10, 10),
        ["box its own canvas"] = (_, _, boxes, _) => boxes[0].gameObject.AddComponent<Canvas>().sortingOrder = 3,
        ["panel masks its boxes"] = (_, panel, _, _) => panel.gameObject.AddComponent<RectMask2D>(),
        ["panel a scroll view"] = (_, panel, _, _) => panel.gameObject.AddComponent<ScrollRect>(),
    };

    public static TheoryData<string> TreeChangeNames => new(TreeChanges.Keys);

    [Theory]
    [MemberData(nameof(TreeChangeNames))]
    public void ADrawListBuiltRightAfterATreeChangeSeesIt(string change)
    {
        var expected = Boxes();
        TreeChanges[change](expected.Ui, expected.Panel, expected.Boxes, expected.Beside);
        // ToList takes a snapshot, so the lists compared below do not depend on what later draws
        // do to the command collection.
        var fresh = expected.Ui.Draw().Commands.ToList();

        var scene = Boxes();
        var before = scene.Ui.Draw().Commands.ToList();
        scene.Ui.Step();
        // An idle frame must leave the drawing as it was; otherwise the difference asserted at the
        // end could come from the step and not from the change.
        Assert.Equal(before, scene.Ui.Draw().Commands.ToList());
        scene.Ui.world.MakeCurrent();
        TreeChanges[change](scene.Ui, scene.Panel, scene.Boxes, scene.Beside);
        var after = scene.Ui.Draw().Commands.ToList();
        Assert.Equal(fresh, after);
        Assert.NotEqual(before, after);
    }

    /// <summary>
    /// Before prepares both scenes ahead of the first draw, and Change is the step under test. The
    /// split is needed where a group must already exist: adding a group and altering one that was
    /// there during the last draw are separate cases.
    /// </summary>
    private static readonly Dictionary<string, (Action<RectTransform, List<Image>> Before, Action<RectTransform, List<Image>> Change)> PartChanges = new()
    {
        ["box disabled"] = ((_, _) => { }, (_, boxes) => boxes[1].enabled = false),
        ["box no raycast target"] = ((_, _) => { }, (_, boxes) => boxes[1].raycastTarget = false),
        ["picture added to the box"] = ((_, _) => { }, (_, boxes) => boxes[1].gameObject.AddComponent<Text>().text = "new"),
        ["faded group added to the panel"] = ((_, _) => { }, (panel, _) => panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f),
        ["panel's group faded"] = ((panel, _) => panel.gameObject.AddComponent<CanvasGroup>(), (panel, _) => panel.GetComponent<CanvasGroup>()!.alpha = 0.25f),
        ["panel's group disabled"] = ((panel, _) => panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f, (panel, _) => panel.GetComponent<CanvasGroup>()!.enabled = false),
        ["panel's group lets raycasts through"] = ((panel, _) => panel.gameObject.AddComponent<CanvasGroup>(), (panel, _) => panel.GetComponent<CanvasGroup>()!.blocksRaycasts = false),
        ["box's group stops raycasts"] = ((_, boxes) => boxes[1].gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false, (_, boxes) => boxes[1].GetComponent<CanvasGroup>()!.blocksRaycasts = true),
    };

    public static TheoryData<string> PartChangeNames => new(PartChanges.Keys);

    [Theory]
    [MemberData(nameof(PartChangeNames))]
    public void DrawingAndTheHitRightAfterAChangeOfAnElementsOwnComponentsSeeIt(string change)
    {
        var (before, apply) = PartChanges[change];
        var expected = Boxes();
        before(expected.Panel, expected.Boxes);
        apply(expected.Panel, expected.Boxes);
        // Raycast works on the last layout, so this scene needs one explicitly before its hit is
        // read.
        expected.Ui.world.Ui.ForceLayout();
        // Box 1 spans 50 to 110 on both axes, so its centre is (80, 80). Box 0 ends at 70 and box
        // 2 starts at 90, so no other box can take the hit when box 1 drops out.
        var point = expected.Boxes[1].rectTransform.screenRect.center;
        var fresh = expected.Ui.Draw().Commands.ToList();
        var freshHit = expected.Ui.world.Ui.Raycast(point)?.name;

        var scene = Boxes();
        before(scene.Panel, scene.Boxes);
        scene.Ui.Step();
        var drawn = scene.Ui.Draw().Commands.ToList();
        // The hit is compared by name because the two scenes hold different objects. It is null
        // when nothing is under the point.
        var hit = scene.Ui.world.Ui.Raycast(point)?.name;
        scene.Ui.world.MakeCurrent();
        apply(scene.Panel, scene.Boxes);

        Assert.Equal(fresh, scene.Ui.Draw().Commands.ToList());
        Assert.Equal(freshHit, scene.Ui.world.Ui.Raycast(point)?.name);
        // One visible effect is enough: a raycast flag may change only the hit, and a faded group
        // only the drawing.
        Assert.True(!fresh.SequenceEqual(drawn) || freshHit != hit, "the change shows neither in drawing nor in the hit");
    }
}
