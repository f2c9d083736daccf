/*
 * Checks the interface parts that adapt to the screen's shape or to the build they run in. The
 * first group builds a SwitchingView, resizes its screen and steps its world, because the switcher
 * compares the aspect ratio during a step and then notifies its listeners, the tile grid's handler
 * among them. The middle tests cover the offsetter and the viewport fix in small worlds of their
 * own. The last group uses BuildParent to let a build-dependent component act on creation, or to
 * hold it back until the test calls ApplyFor for the other platform.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Tests.Ui;

public class LayoutAdaptationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A switcher with both variants and, under it, a listening grid of tile buttons with selection frames.</summary>
    private sealed class SwitchingView
    {
        public SwitchingView(int width, int height, int tiles = 2)
        {
            World = new World(new WorldOptions());
            // The root object below is created without naming a world, so this one has to be
            // current before the build runs.
            World.MakeCurrent();
            // The size is set before the first step, so the switcher's first decision already sees
            // it.
            World.Screen.Resize(width, height);
            World.Build(() =>
            {
                var root = new GameObject("View");
                Switcher = root.AddComponent<UILayoutObjectSwitcher>();
                Portrait = Child(root, "Portrait");
                Landscape = Child(root, "Landscape");
                Switcher.__portraitView = Portrait;
                Switcher.__landscapeView = Landscape;
                // Attached during the build, ahead of the first step, so that the first
                // notification is recorded too.
                Switcher.OnObjectSwitched.AddListener(Heard.Add);

                // The grid hangs under the portrait variant, which is inactive on a wide screen.
                // Its cell size is still expected to follow the switch to landscape, so the
                // handler has to react while its object is hidden.
                var tileGrid = Child(Portrait, "Tiles");
                tileGrid.AddComponent<RectTransform>();
                Grid = tileGrid.AddComponent<GridLayoutGroup>();
                Grid.cellSize = new Vector2(10, 10); // neither arrangement's size, so a missed switch shows
                for (int i = 0; i < tiles; i++)
                {
                    var tile = Child(tileGrid, $"Tile{i}");
                    tile.AddComponent<RectTransform>();
                    var frame = Child(tile, TileViewAspectChangeHandler.FrameName).AddComponent<RectTransform>();
                    // With the frame stretched over its tile, the offsets the tests read are
                    // distances beyond the tile's edges.
                    frame.Stretch();
                    Frames.Add(frame);
                }
                // Added last, when the grid, the tiles and the frames it works on are in place.
                tileGrid.AddComponent<TileViewAspectChangeHandler>();
            });
        }

        public World World { get; }
        public UILayoutObjectSwitcher Switcher { get; private set; } = null!;
        public GameObject Portrait { get; private set; } = null!;
        public GameObject Landscape { get; private set; } = null!;
        public GridLayoutGroup Grid { get; private set; } = null!;
        public List<RectTransform> Frames { get; } = new();
        /// <summary>
        /// Holds one entry per notification in the order raised: true for landscape, false for
        /// portrait.
        /// </summary>
        public List<bool> Heard { get; } = new();

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }
    }

    /// <summary>
    /// Creates the object in the parent's own world, so the result does not depend on which world
    /// is current.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.world, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// 1080 / 1920 is about 0.56, below the threshold. Five steps run so that a switcher notifying
    /// on each step, and not only on a change, would leave more than one entry.
    /// </summary>
    [Fact]
    public void ATallScreenStartsInPortraitAndTellsListenersOnce()
    {
        var view = new SwitchingView(1080, 1920);
        view.Step(5);

        Assert.Equal([false], view.Heard);
        Assert.True(view.Portrait.activeSelf);
        Assert.False(view.Landscape.activeSelf);
        Assert.Equal(new Vector2(100, 100), view.Grid.cellSize);
        foreach (var frame in view.Frames)
        {
            // Lower-left (−13, −18) and upper-right (13, 8), with y running down here.
            Assert.Equal(new Vector2(-13, -8), frame.offsetMin);
            // Turning y over swaps the two heights: the lower edge at −18 becomes the maximum, 18,
            // and the upper edge at 8 becomes the minimum, −8.
            Assert.Equal(new Vector2(13, 18), frame.offsetMax);
        }
    }

    [Fact]
    public void TurningToAWideScreenSwitchesOnTheNextFrame()
    {
        var view = new SwitchingView(1080, 1920);
        view.Step();
        view.World.Screen.Resize(1920, 1080);
        // The resize alone raises nothing; the switch waits for the next step.
        Assert.Equal([false], view.Heard);

        view.Step();

        Assert.Equal([false, true], view.Heard);
        Assert.False(view.Portrait.activeSelf);
        Assert.True(view.Landscape.activeSelf);
        Assert.True(view.Switcher.IsViewingLandscape);
        Assert.Equal(new Vector2(45, 45), view.Grid.cellSize);
        foreach (var frame in view.Frames)
        {
            // Lower-left (−6, −9) and upper-right (6, 4.5): the frame reaches 4.5 above the tile and 9 below it.
            Assert.Equal(new Vector2(-6, -4.5f), frame.offsetMin);
            Assert.Equal(new Vector2(6, 9), frame.offsetMax);
        }

        view.World.Screen.Resize(1080, 1920);
        view.Step();
        Assert.Equal([false, true, false], view.Heard);
        Assert.Equal(new Vector2(100, 100), view.Grid.cellSize);
    }

    /// <summary>
    /// The comparison includes the threshold itself: 1000 / 1000 gives exactly 1 and counts as
    /// landscape, while 999 / 1000 gives 0.999 and stays portrait.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, true)]
    [InlineData(999, 1000, false)]
    [InlineData(1920, 1080, true)]
    public void TheThresholdCountsASquareViewAsLandscape(int width, int height, bool landscape)
    {
        var view = new SwitchingView(width, height);
        view.Step();
        Assert.Equal([landscape], view.Heard);
        Assert.Equal(landscape, view.Landscape.activeSelf);
        Assert.Equal(!landscape, view.Portrait.activeSelf);
    }

    [Fact]
    public void ResizingOnOneSideOfTheThresholdRaisesNothing()
    {
        var view = new SwitchingView(1920, 1080);
        view.Step();
        // The ratios are 1.6, 1, 3 and about 1.001, so the view stays landscape throughout, even
        // at the limit itself and just above it.
        foreach (var (w, h) in new[] { (1280, 800), (1000, 1000), (3000, 1000), (1080, 1079) })
        {
            view.World.Screen.Resize(w, h);
            view.Step(2);
        }
        Assert.Equal([true], view.Heard);
    }

    [Fact]
    public void AnotherThresholdMovesTheSwitchPoint()
    {
        var view = new SwitchingView(1280, 800);
        // Set before the first step, so the first decision uses it: 1280 / 800 is 1.6 and now
        // counts as portrait, while 1920 / 1080 is about 1.78 and still counts as landscape. With
        // the default threshold both would be landscape and only one notification would come.
        view.Switcher.__aspectThreshold = 1.7f;
        view.Step();
        view.World.Screen.Resize(1920, 1080);
        view.Step();
        Assert.Equal([false, true], view.Heard);
    }

    [Fact]
    public void AGridWithoutFramesOrChildrenIsLeftAsItIs()
    {
        // The wide screen does raise a switch here, but without children the handler must not
        // touch the grid, so its cells stay at 10 and do not become 45.
        var view = new SwitchingView(1920, 1080, tiles: 0);
        view.Step();
        Assert.Equal(new Vector2(10, 10), view.Grid.cellSize);

        // A child without a frame still gets the arrangement's cell size.
        var plain = new SwitchingView(1920, 1080, tiles: 1);
        plain.World.MakeCurrent();
        // Removed at once and before the first step, so the handler meets a tile without a frame
        // at its very first notification.
        GameObject.DestroyImmediate(plain.Frames[0].gameObject);
        plain.Step();
        Assert.Equal(new Vector2(45, 45), plain.Grid.cellSize);
    }

    [Fact]
    public void AGridMadeAfterTheStartCatchesUpAndADestroyedOneIsNoLongerCalled()
    {
        var view = new SwitchingView(1920, 1080, tiles: 0);
        view.Step();
        GridLayoutGroup late = null!;
        view.World.Build(() =>
        {
            var go = Child(view.Landscape, "LateTiles");
            late = go.AddComponent<GridLayoutGroup>();
            // The late grid needs a child, since a grid without children keeps its cell size and
            // would show nothing here.
            Child(go, "Tile").AddComponent<RectTransform>();
            go.AddComponent<TileViewAspectChangeHandler>();
        });
        // No step has run since the grid was made and the switcher will not notify again without a
        // change, so the handler has to fetch the current arrangement by itself.
        Assert.Equal(new Vector2(45, 45), late.cellSize);

        // Counted while the late handler is still listening; destroying its object must take away
        // exactly that one listener.
        int listeners = view.Switcher.OnObjectSwitched.listenerCount;
        GameObject.DestroyImmediate(late.gameObject);
        Assert.Equal(listeners - 1, view.Switcher.OnObjectSwitched.listenerCount);
    }

    [Fact]
    public void ACopiedViewSwitchesOnItsOwn()
    {
        var view = new SwitchingView(1080, 1920);
        view.Step();
        GameObject copy = null!;
        view.World.Build(() => copy = GameObject.Instantiate(view.Switcher.gameObject));
        var copied = copy.GetComponent<UILayoutObjectSwitcher>()!;
        var copiedGrid = copy.GetComponentInChildren<GridLayoutGroup>(includeInactive: true)!;
        // Both grids go back to a size that neither arrangement uses, so a write to either one
        // becomes visible.
        view.Grid.cellSize = copiedGrid.cellSize = new Vector2(10, 10);

        // The argument does not ask for landscape: the screen is tall, and the copy is expected to
        // receive the portrait size of 100.
        copied.RefreshObjectView(true);

        Assert.Equal(new Vector2(100, 100), copiedGrid.cellSize);
        Assert.Equal(new Vector2(10, 10), view.Grid.cellSize);
        // The original's listener hears nothing of the copy's refresh, so the list still ends with
        // the entry from the first step.
        Assert.Equal([false], view.Heard);
    }

    /// <summary>
    /// The offsetter places its target at the anchor's position plus the offset, whatever the
    /// target's own position was: (10, 20, 0) + (1, 2, 3) gives (11, 22, 3). The target's earlier
    /// position serves only for putting it back.
    /// </summary>
    [Fact]
    public void TheOffsetterCarriesItsTargetAndPutsItBackWhenDisabled()
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        ObjectOffsetter offsetter = null!;
        Transform anchor = null!, target = null!;
        world.Build(() =>
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(7, -3, 1);
            anchor = new GameObject("Anchor").transform;
            anchor.position = new Vector3(10, 20, 0);
            offsetter = anchor.gameObject.AddComponent<ObjectOffsetter>();
            offsetter.__target = target;
            offsetter.__offset = new Vector3(1, 2, 3);
        });

        world.Step(Frame);
        Assert.Equal(new Vector3(11, 22, 3), target.position);

        anchor.position = new Vector3(-5, 0, 0);
        world.Step(Frame);
        // The position is worked out afresh from the anchor, (-5, 0, 0) + (1, 2, 3), and not added
        // to the target's last place.
        Assert.Equal(new Vector3(-4, 2, 3), target.position);

        offsetter.enabled = false;
        // The target returns while the component is being disabled, with no step in between.
        Assert.Equal(new Vector3(7, -3, 1), target.position);

        // Enabled again, it remembers where the target is now.
        target.position = new Vector3(100, 100, 0);
        offsetter.enabled = true;
        world.Step(Frame);
        // Deactivating the object has to restore the target just as disabling the component does,
        // and to the newly remembered place, not to (7, -3, 1).
        anchor.gameObject.SetActive(false);
        Assert.Equal(new Vector3(100, 100, 0), target.position);
    }

    /// <summary>
    /// The local offset goes through the anchor's scale, rotation and position: (1, 0, 0) doubles
    /// to (2, 0, 0), a turn of 90 degrees makes it (0, 2, 0), and adding (10, 0, 0) gives (10, 2,
    /// 0).
    /// </summary>
    [Fact]
    public void ALocalOffsetTurnsAndScalesWithItsObject()
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        Transform target = null!;
        world.Build(() =>
        {
            target = new GameObject("Target").transform;
            var anchor = new GameObject("Anchor").transform;
            anchor.position = new Vector3(10, 0, 0);
            anchor.localRotation = 90f;
            anchor.localScale = new Vector3(2, 2, 1);
            var offsetter = anchor.gameObject.AddComponent<ObjectOffsetter>();
            offsetter.__target = target;
            offsetter.__offset = new Vector3(1, 0, 0);
            offsetter.__localOffset = true;
        });

        world.Step(Frame);

        // Compared to four decimals, because the rotation can leave a small rounding error.
        Assert.Equal(10f, target.position.X, 4);
        Assert.Equal(2f, target.position.Y, 4);
    }

    [Fact]
    public void TheViewportFixSpansItsParentWhenItStarts()
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        RectTransform rect = null!;
        world.Build(() =>
        {
            var parent = new GameObject("Parent").AddComponent<RectTransform>();
            rect = new GameObject("Viewport").AddComponent<RectTransform>();
            rect.transform.SetParent(parent.transform, worldPositionStays: false);
            // Both anchors at the centre and no size of its own give an empty rectangle, so only
            // the fix can make it cover the parent.
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = Vector2.Zero;
            rect.gameObject.AddComponent<DumbViewportFix>();
        });
        world.Step(Frame);
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.anchorMin, rect.anchorMax));
        Assert.Equal(rect.parentRect!.rect, rect.rect);
    }

    /// <summary>
    /// A parent for an element whose build-dependent component should act as in <paramref name="platform"/>'s
    /// build: active for this build, so creation does the work; inactive otherwise, so creation waits and the
    /// test asks for the other build's behaviour itself.
    /// </summary>
    private static GameObject BuildParent(World world, BuildPlatform platform)
    {
        var parent = new GameObject(world, "Parent");
        // The gallery test depends on this size for its expected width of 600 and for the height
        // that its anchors contribute.
        parent.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 400);
        parent.SetActive(platform == BuildTarget.Current);
        return parent;
    }

    /// <summary>
    /// The element goes exactly when the removal's build and the platform agree. The destroy flag
    /// never changes the last column; it only decides whether the element is destroyed or merely
    /// deactivated.
    /// </summary>
    public static TheoryData<BuildPlatform, bool, bool, bool> Removals => new()
    {
        // platform, the desktop-only removal (else the phone-only one), destroy, the element remains shown
        { BuildPlatform.Desktop, true, false, false },
        { BuildPlatform.Desktop, true, true, false },
        { BuildPlatform.Desktop, false, false, true },
        { BuildPlatform.Desktop, false, true, true },
        { BuildPlatform.Phone, true, false, true },
        { BuildPlatform.Phone, true, true, true },
        { BuildPlatform.Phone, false, false, false },
        { BuildPlatform.Phone, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovalsActOnlyInTheirBuild(BuildPlatform platform, bool desktopRemoval, bool destroy, bool remains)
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var parent = BuildParent(world, platform);
        GameObject element = null!;
        Action<BuildPlatform> apply = null!;
        world.Build(() =>
        {
            element = Child(parent, "Element");
            if (desktopRemoval)
            {
                var c = element.AddComponent<RemoveForDesktopBuild>();
                // Set inside the build, so the value is in place when the component acts on
                // creation.
                c.__destroy = destroy;
                apply = c.ApplyFor;
            }
            else
            {
                var c = element.AddComponent<RemoveForNonDesktopBuild>();
                c.__destroy = destroy;
                apply = c.ApplyFor;
            }
        });
        // For the current build, creation has already done the work; for the other one the parent
        // is inactive, and this call is what triggers the behaviour.
        if (platform != BuildTarget.Current) apply(platform);
        world.Step(Frame);

        // IsAlive is asked first, so the active flag is not read from a destroyed element.
        Assert.Equal(remains, element.IsAlive && element.activeSelf);
        if (!remains) Assert.Equal(destroy, element.IsDestroyed);
    }

    [Theory]
    [InlineData(BuildPlatform.Desktop, ScrollRect.MovementType.Clamped)]
    [InlineData(BuildPlatform.Phone, ScrollRect.MovementType.Elastic)]
    public void TheScrollAreaIsClampedOnTheDesktopAndElasticOnPhones(BuildPlatform platform, ScrollRect.MovementType expected)
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var parent = BuildParent(world, platform);
        ScrollRect scroll = null!;
        ScrollRectClampedOnStandalone c = null!;
        world.Build(() =>
        {
            var list = Child(parent, "List");
            scroll = list.AddComponent<ScrollRect>();
            // Neither platform expects this type, so a component that did nothing would fail both
            // rows.
            scroll.movementType = ScrollRect.MovementType.Unrestricted;
            c = list.AddComponent<ScrollRectClampedOnStandalone>();
        });
        if (platform != BuildTarget.Current) c.ApplyFor(platform);
        Assert.Equal(expected, scroll.movementType);
    }

    /// <summary>
    /// On the desktop the configured 1500 replaces the height; on a phone the layout's own height
    /// stays. That is half of the parent's 400, from the anchors, plus the 50 of sizeDelta, which
    /// makes 250.
    /// </summary>
    [Theory]
    [InlineData(BuildPlatform.Desktop, 1500f)]
    [InlineData(BuildPlatform.Phone, 250f)]
    public void TheGalleryContentTakesItsHeightOnTheDesktopAndKeepsItsWidth(BuildPlatform platform, float height)
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var parent = BuildParent(world, platform);
        RectTransform content = null!;
        world.Build(() =>
        {
            content = Child(parent, "Content").AddComponent<RectTransform>();
            // Stretched sideways and over half the height: the setting must cancel the anchors' share.
            content.anchorMin = new Vector2(0, 0.25f);
            content.anchorMax = new Vector2(1, 0.75f);
            content.sizeDelta = new Vector2(0, 50);
            // The 1500 is the finished height: the anchors already supply 200, so sizeDelta has to
            // end at 1300. Writing 1500 into sizeDelta would give 1700.
            content.gameObject.AddComponent<GalleryContentHeightOnDesktop>().__height = 1500;
        });
        if (platform != BuildTarget.Current) content.GetComponent<GalleryContentHeightOnDesktop>()!.ApplyFor(platform);

        Assert.Equal((600f, height), (content.rect.width, content.rect.height));
    }
}
