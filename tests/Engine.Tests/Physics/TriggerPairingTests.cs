/*
 * Tests which trigger boxes the physics world pairs, when a pair enters and in what order the
 * enters are told. Each test lays out boxes in a TriggerScene, calls Step and compares the
 * returned "self<other" lines. Step clears the Heard list before it runs, so a result covers that
 * one step. An enter is heard only when a pair is new, so AreOverlapping, PairCount and
 * CurrentPairs are used to check pairs that are held or dropped in silence. Expected lists follow
 * creation order, so swapping Box calls changes them.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

/// <summary>
/// Boxes are 1 by 1 and centred on x and y unless a size is given, so two on one row overlap while
/// their centres are less than 1 apart; at exactly 1 they only touch and do not pair.
/// </summary>
public class TriggerPairingTests
{
    [Fact]
    public void TriggersOfOneBodyNeverPair()
    {
        var s = new TriggerScene();
        var tile = s.Object("tile");
        tile.AddComponent<TriggerBody>();
        // north spans y -0.1 to 0.5 and south -0.5 to 0.1, so the areas do overlap and only the
        // shared body on tile keeps them from pairing.
        var north = s.Box("north", 0f, 0.2f, 1f, 0.6f, parent: tile.transform);
        var south = s.Box("south", 0f, -0.2f, 1f, 0.6f, parent: tile.transform);
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(north, south));

        // A trigger with no body of its own is its own body, so it meets both sensors.
        s.Box("probe", 0f, 0f, 0.2f, 0.2f);
        Assert.Equal(["north<probe", "probe<north", "south<probe", "probe<south"], s.Step());
    }

    /// <summary>
    /// A box belongs to the first enabled body on its object or above it. Here a starts with inner
    /// and b with tile, so they pair until inner's body is switched off or destroyed and both fall
    /// to tile.
    /// </summary>
    [Fact]
    public void TheNearestBodyDecidesAndBodiesMayComeAndGo()
    {
        var s = new TriggerScene();
        var tile = s.Object("tile");
        tile.AddComponent<TriggerBody>();
        var inner = s.Object("inner", parent: tile.transform);
        var innerBody = inner.AddComponent<TriggerBody>();
        var a = s.Box("a", 0f, 0f, parent: inner.transform);
        var b = s.Box("b", 0.5f, 0f, parent: tile.transform);
        Assert.Equal(["a<b", "b<a"], s.Step());

        innerBody.enabled = false; // a now belongs to the tile, as b does
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));

        innerBody.enabled = true;
        Assert.Equal(["a<b", "b<a"], s.Step());

        GameObject.Destroy(innerBody); // goes at the end of this frame; the pair goes at the next step
        Assert.Empty(s.Step());
        // Both steps are silent, since losing a pair calls nothing that EnterLog hears; the
        // AreOverlapping check is what shows that the pair has gone.
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));
    }

    [Fact]
    public void TwoTriggersOnOneObjectWithoutABodyPair()
    {
        var s = new TriggerScene();
        var a = s.Box("one", 0f, 0f);
        var b = a.gameObject.AddComponent<BoxTrigger2D>();
        // Both boxes carry the object's name and share its one EnterLog, so the two sides of the
        // pair give the same line twice.
        Assert.Equal(["one<one", "one<one"], s.Step());
        Assert.True(s.Physics.AreOverlapping(a, b));
    }

    /// <summary>
    /// Each string picks a branch of Set below. A new entry needs its own case there, because the
    /// default branch switches the parent.
    /// </summary>
    public static TheoryData<string> WaysToTakeNoPart => new() { "trigger disabled", "object inactive", "parent inactive" };

    [Theory]
    [MemberData(nameof(WaysToTakeNoPart))]
    public void ATriggerThatTakesNoPartNeverPairsAndEntersAgainWhenBack(string how)
    {
        var s = new TriggerScene();
        var parent = s.Object("parent");
        var a = s.Box("a", 0f, 0f, parent: parent.transform);
        var b = s.Box("b", 0.5f, 0f);
        Assert.Equal(["a<b", "b<a"], s.Step());

        Set(false);
        // Checked before any step: switching a off drops the pair at once, not at the next step.
        Assert.False(s.Physics.AreOverlapping(a, b));
        Assert.Equal(0, s.Physics.PairCount);
        // At 0.2 b would still overlap a, so the silent step comes from a taking no part and not
        // from distance.
        TriggerScene.MoveTo(b, 0.2f, 0f);
        Assert.Empty(s.Step());
        Assert.DoesNotContain(a, s.Physics.OverlapBox(a.bounds));

        Set(true); // back while overlapping: a new enter
        Assert.Equal(["a<b", "b<a"], s.Step());

        // Off and on again between two steps still loses the pair, so it enters again.
        Set(false);
        Set(true);
        Assert.Equal(["a<b", "b<a"], s.Step());

        void Set(bool on)
        {
            switch (how)
            {
                case "trigger disabled": a.enabled = on; break;
                case "object inactive": a.gameObject.SetActive(on); break;
                default: parent.SetActive(on); break;
            }
        }
    }

    [Fact]
    public void ACloneTakesPartOnItsOwnAndLeavesTheOriginalsPairsAlone()
    {
        var s = new TriggerScene();
        var tile = s.Object("tile");
        tile.AddComponent<TriggerBody>();
        var sensor = s.Box("sensor", 0f, 0f, parent: tile.transform);
        var probe = s.Box("probe", 0.5f, 0f);
        Assert.Equal(["sensor<probe", "probe<sensor"], s.Step());

        var copy = GameObject.Instantiate(tile);
        var copySensor = copy.GetComponentInChildren<BoxTrigger2D>()!;
        // The copy has its own body, so its sensor pairs with the original one as well as with the
        // probe. The older sensor and probe pair is not told again. The copy's sensor is the
        // newest box, so the probe hears before it does.
        Assert.Equal(["sensor<sensor", "sensor<sensor", "probe<sensor", "sensor<probe"], s.Step());
        Assert.True(s.Physics.AreOverlapping(sensor, probe));
        Assert.True(s.Physics.AreOverlapping(copySensor, probe));

        copy.transform.localPosition = new System.Numerics.Vector3(5f, 0f, 0f);
        Assert.Empty(s.Step());
        Assert.True(s.Physics.AreOverlapping(sensor, probe));
        Assert.False(s.Physics.AreOverlapping(copySensor, probe));
    }

    [Fact]
    public void ATriggerCreatedOnAnInactiveObjectNeverPairs()
    {
        var s = new TriggerScene();
        var hidden = s.Object("hidden");
        hidden.SetActive(false);
        s.Box("a", 0f, 0f, parent: hidden.transform);
        s.Box("b", 0f, 0f);
        Assert.Empty(s.Step());
        hidden.SetActive(true);
        // a is told first although it became active last: the order goes by creation, not by
        // activation.
        Assert.Equal(["a<b", "b<a"], s.Step());
    }

    [Fact]
    public void LeavingAndReEnteringEntersAgain()
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        var b = s.Box("b", 3f, 0f);
        Assert.Empty(s.Step());

        TriggerScene.MoveTo(b, 0.5f, 0f);
        Assert.Equal(["a<b", "b<a"], s.Step());
        Assert.Empty(s.Step()); // still overlapping: no second enter
        // b now starts at x 0.4 and a ends at 0.5, so a sliver of 0.1 keeps the pair alive and
        // moving within it makes no new enter.
        TriggerScene.MoveTo(b, 0.9f, 0f);
        Assert.Empty(s.Step());
        Assert.True(s.Physics.AreOverlapping(a, b));

        TriggerScene.MoveTo(b, 1f, 0f); // edge to edge: apart
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));

        TriggerScene.MoveTo(b, 0.5f, 0f);
        Assert.Equal(["a<b", "b<a"], s.Step());
    }

    /// <summary>
    /// Pairs are told by the creation order of their earlier box, then of their later one, and
    /// within a pair the earlier box hears first. Mirroring reverses the small boxes from left to
    /// right, so an order taken from positions would fail one of the two runs.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void EntersAreToldInCreationOrderWhereverTheBoxesLie(float mirror)
    {
        var s = new TriggerScene();
        s.Box("c0", 4f * mirror, 0f);
        s.Box("hub", 0f, 0f, w: 10f);
        s.Box("c2", -4f * mirror, 0f);
        s.Box("c3", 1f * mirror, 0f);
        Assert.Equal(["c0<hub", "hub<c0", "hub<c2", "c2<hub", "hub<c3", "c3<hub"], s.Step());
        Assert.Equal(["c0|hub", "hub|c2", "hub|c3"], s.Physics.CurrentPairs.Select(p => $"{p.first.name}|{p.second.name}"));
    }

    [Fact]
    public void LayersThatDoNotMeetNeverPair()
    {
        var s = new TriggerScene();
        s.Physics.SetLayersMeet(3, 5, false);
        Assert.False(s.Physics.LayersMeet(5, 3));
        Assert.True(s.Physics.LayersMeet(3, 3));
        Assert.True(s.Physics.LayersMeet(5, 5));

        var a = s.Box("a", 0f, 0f, layer: 3);
        var b = s.Box("b", 0.2f, 0f, layer: 5);
        var c = s.Box("c", -0.2f, 0f, layer: 5);
        // All three boxes overlap, but a is on layer 3 and the others on layer 5, so only b and c
        // may pair.
        Assert.Equal(["b<c", "c<b"], s.Step());

        s.Physics.SetLayersMeet(3, 5, true);
        // The layer rule is read again at the step although no box moved, and the b and c pair is
        // not told twice.
        Assert.Equal(["a<b", "b<a", "a<c", "c<a"], s.Step());

        s.Physics.SetLayersMeet(5, 3, false);
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));
        Assert.True(s.Physics.AreOverlapping(b, c));

        a.gameObject.layer = 5; // moving the object to a meeting layer is enough
        Assert.Equal(["a<b", "b<a", "a<c", "c<a"], s.Step());
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.SetLayersMeet(32, 0, true));
    }

    [Fact]
    public void OverlapBoxFindsBoxesAsTheyStandNowInCreationOrder()
    {
        var s = new TriggerScene();
        var far = s.Box("far", 9f, 0f);
        var wide = s.Box("wide", 0f, 0f, w: 6f);
        var small = s.Box("small", -1f, 0f, layer: 2);
        s.Box("touching", 2.5f, 0f);
        var off = s.Box("off", 0f, 0f);
        off.enabled = false;
        s.Step();

        var area = Tessera.Engine.Mathematics.Rect.FromMinMax(-2f, -0.5f, 2f, 0.5f);
        // touching starts at x 2, just where the area ends, so it is left out, as is the disabled
        // box.
        Assert.Equal([wide, small], s.Physics.OverlapBox(area));
        // The mask has one bit per layer; bit 0 alone drops small, which is on layer 2.
        Assert.Equal([wide], s.Physics.OverlapBox(area, layerMask: 1 << 0));

        TriggerScene.MoveTo(far, 1.5f, 0f); // moved since the last step: still found
        // far comes first because it was created first, though it now lies furthest right.
        Assert.Equal([far, wide, small], s.Physics.OverlapBox(area));
    }

    public static TheoryData<string, string[]> WaysToRemoveTheOther => new()
    {
        // Gone at once: x hears nothing and is told to nobody after that.
        { "destroy now", ["hub<x", "hub<y", "y<hub"] },
        { "deactivate", ["hub<x", "hub<y", "y<hub"] },
        // Asked for: x goes at the end of the frame, so it takes part in the rest of this step.
        { "destroy", ["hub<x", "x<hub", "hub<y", "y<hub", "x<y", "y<x"] },
    };

    /// <summary>
    /// The pairs due in this step are hub and x, hub and y, then x and y. hub hears x first and
    /// removes it, so the expected list shows which of the remaining calls still go out.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToRemoveTheOther))]
    public void ACallbackRemovingTheOtherObjectMidStepIsSafe(string how, string[] expected)
    {
        var s = new TriggerScene();
        var hub = s.Box("hub", 0f, 0f, w: 4f);
        var x = s.Box("x", -0.25f, 0f);
        var y = s.Box("y", 0.25f, 0f);
        // EnterLog writes its line before it runs Then, so "hub<x" is in the list whichever way x
        // is removed. hub also hears y, hence the check on other.
        hub.GetComponent<EnterLog>()!.Then = other =>
        {
            if (other != x) return;
            switch (how)
            {
                case "destroy now": GameObject.DestroyImmediate(x.gameObject); break;
                case "deactivate": x.gameObject.SetActive(false); break;
                default: GameObject.Destroy(x.gameObject); break;
            }
        };

        Assert.Equal(expected, s.Step());
        Assert.Empty(s.Step());
        // Of the three pairs only hub and y is left, whichever way x went.
        Assert.Equal(1, s.Physics.PairCount);
        Assert.True(s.Physics.AreOverlapping(hub, y));
        Assert.False(s.Physics.AreOverlapping(hub, x));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRestStillHear()
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        s.Box("b", 0.5f, 0f);
        a.GetComponent<EnterLog>()!.Then = _ => throw new InvalidOperationException("boom");
        // Box sets Into only on the listener it adds itself; without the next line this one would
        // write nothing.
        var second = a.gameObject.AddComponent<EnterLog>();
        second.Into = s.Heard;

        // The first "a<b" was written before the throw and the second comes from the other
        // listener. Their text is the same, so it is the count that proves both ran.
        Assert.Equal(["a<b", "a<b", "b<a"], s.Step());
        Assert.True(s.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void DisabledComponentsDoNotHear()
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        s.Box("b", 0.5f, 0f);
        // Only the listener is off; the box still takes part, so the pair forms and b hears it.
        a.GetComponent<EnterLog>()!.enabled = false;
        Assert.Equal(["b<a"], s.Step());
    }

    [Fact]
    public void ACallbackInheritedFromABaseClassIsHeardAndComponentsWithoutOneChangeNothing()
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        // HeirOfEnterLog declares no callback itself and gets it from LoggingBase. It was added
        // after EnterLog, so its line comes second.
        var heir = a.gameObject.AddComponent<HeirOfEnterLog>();
        heir.Into = s.Heard;
        a.gameObject.AddComponent<Silent>();
        s.Box("b", 0.5f, 0f);
        Assert.Equal(["a<b", "heir a<b", "b<a"], s.Step());
    }

    /// <summary>
    /// The "heir" prefix tells these lines from those of EnterLog. Nothing is written while Into is
    /// null.
    /// </summary>
    private class LoggingBase : Component
    {
        public List<string>? Into;

        protected internal override void OnTriggerEnter2D(BoxTrigger2D other) => Into?.Add($"heir {name}<{other.name}");
    }

    private sealed class HeirOfEnterLog : LoggingBase;

    private sealed class Silent : Component;
}
