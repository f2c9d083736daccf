/*
 * Checks that the frame drawn from kept state equals one worked out from scratch by
 * FullScanReference. Scene builds a small world with drawn, hidden, disabled and far-away
 * renderers, and Changes lists named edits to it. The theory gives each row a new Scene, compares
 * a first frame so that the view has something kept, then applies the steps in turn and compares
 * after each one. A separate test pins the scene's own command sequence, since two empty frames
 * would also agree.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

/// <summary>
/// The world view keeps its renderers listed in drawing order and each sprite's screen picture between frames;
/// whatever changes, the frame must be what a plain scan of every renderer gives.
/// </summary>
public class DrawListUpkeepTests
{
    /// <summary>A small world: a board on screen, a deck far away, hidden and disabled renderers, sparks.</summary>
    public sealed class Scene
    {
        /// <summary>
        /// Filled by Root and Sprite, and by hand for the sparks, which have no sprite. An unknown
        /// name throws.
        /// </summary>
        private readonly Dictionary<string, GameObject> _objects = new();

        /// <summary>
        /// Creation order matters here, because renderers with equal sorting orders are drawn in
        /// the order they were made. Inserting an object in the middle can change what the tie rows
        /// in Changes exercise.
        /// </summary>
        public Scene()
        {
            World = DrawingWorld.Create();
            Camera = DrawingWorld.AddCamera(World);
            World.Build(() =>
            {
                Sprite("back", null, Vector3.Zero, order: -1);
                var board = Root("board", Vector3.Zero);
                Sprite("tileA", board, new Vector3(-1, 0, 0), order: 0);
                Sprite("tileB", board, new Vector3(1, 0, 0), order: 1, rotation: 90f).glow = true;
                Sprite("marker", board, new Vector3(1, 0.5f, 0), order: 2).gameObject.SetActive(false);
                // The view reaches 5 units from the origin, so at 250 the deck is active and
                // enabled but culled until it, a card or the camera moves.
                var deck = Root("deck", new Vector3(250, 250, 0));
                Sprite("deck0", deck, Vector3.Zero, order: 0);
                Sprite("deck1", deck, new Vector3(0.5f, 0, 0), order: 1);
                Sprite("disabled", null, new Vector3(0, 1, 0), order: 0).enabled = false;
                var hidden = Root("hidden", new Vector3(0, -1, 0));
                // Deactivated before its child is made, so the child's renderer starts out under
                // an inactive parent rather than being hidden later.
                hidden.SetActive(false);
                Sprite("hiddenChild", hidden, Vector3.Zero, order: 4);
                var sparks = new GameObject("sparks");
                sparks.transform.position = new Vector3(0, -2, 0);
                _objects["sparks"] = sparks;
                var emitter = sparks.AddComponent<ParticleEmitter>();
                // One burst of six with no steady rate gives a known number of particles, which
                // the pinned command sequence relies on.
                emitter.burstCount = 6;
                emitter.emissionRate = 0;
                emitter.startSize = 0.3f;
                emitter.sortingOrder = 3;
                emitter.glow = true;
                Sprite("top", null, new Vector3(0, 2, 0), order: 5);
            });
        }

        public World World { get; }
        public Camera Camera { get; }

        public GameObject O(string name) => _objects[name];
        /// <summary>
        /// Gives a null despite its type for objects without a sprite renderer, such as "board" or
        /// "sparks"; use O for those.
        /// </summary>
        public SpriteRenderer R(string name) => _objects[name].GetComponent<SpriteRenderer>()!;

        private GameObject Root(string name, Vector3 position)
        {
            var go = new GameObject(name);
            go.transform.position = position;
            return _objects[name] = go;
        }

        /// <summary>
        /// Each sprite is 50 pixels at 100 per unit, so 0.5 units wide, which the 1000-pixel screen
        /// shows at 50 pixels.
        /// </summary>
        private SpriteRenderer Sprite(string name, GameObject? parent, Vector3 local, int order, float rotation = 0f)
        {
            var go = new GameObject(name);
            // Parented before the local values are set, so position and rotation are read relative
            // to the parent: tileA ends up at the board's position plus (-1, 0, 0).
            if (parent is not null) go.transform.SetParent(parent.transform, worldPositionStays: false);
            go.transform.localPosition = local;
            go.transform.localRotation = rotation;
            _objects[name] = go;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = new Sprite(new Texture(50, 50, name), 100f);
            r.sortingOrder = order;
            return r;
        }
    }

    /// <summary>
    /// Each row is a label and the steps to run on one scene, with a frame compared after each
    /// step; a step with several edits tests that they add up with no frame between. Steps take the
    /// scene as an argument, so rows share no state. The border row works at the culling limit: at
    /// y 5.27 the sprite's lower edge is 5.02, 2 pixels above the screen and right at the
    /// reference's 2-pixel margin, while at 5.2 it overlaps the screen by 5 pixels.
    /// </summary>
    public static TheoryData<string, Action<Scene>[]> Changes => new()
    {
        { "a disabled renderer enabled", [s => s.R("disabled").enabled = true] },
        { "a drawn renderer disabled, then enabled again", [s => s.R("tileA").enabled = false, s => s.R("tileA").enabled = true] },
        { "an ancestor deactivated, then activated", [s => s.O("board").SetActive(false), s => s.O("board").SetActive(true)] },
        { "an inactive ancestor activated", [s => s.O("hidden").SetActive(true)] },
        { "an inactive marker shown", [s => s.O("marker").SetActive(true)] },
        { "re-parented under an inactive parent", [s => s.O("tileA").transform.SetParent(s.O("hidden").transform)] },
        { "re-parented from the deck onto the board", [s => s.O("deck1").transform.SetParent(s.O("board").transform, worldPositionStays: false)] },
        { "the deck's parent moved onto the screen, then away", [s => s.O("deck").transform.position = new Vector3(0.5f, 0.5f, 0), s => s.O("deck").transform.position = new Vector3(-250, 0, 0)] },
        { "a sprite moved off the screen, then back", [s => s.O("tileA").transform.localPosition = new Vector3(-30, 0, 0), s => s.O("tileA").transform.localPosition = new Vector3(-4.9f, 0, 0)] },
        { "a sprite moved just past the border", [s => s.O("top").transform.position = new Vector3(0, 5.27f, 0), s => s.O("top").transform.position = new Vector3(0, 5.2f, 0)] },
        { "an object destroyed", [s => { GameObject.Destroy(s.O("tileB")); s.World.Step(0.02f); }] },
        { "a renderer destroyed, its object kept", [s => { GameObject.Destroy(s.R("top")); s.World.Step(0.02f); }] },
        { "the board destroyed at once", [s => GameObject.DestroyImmediate(s.O("board"))] },
        { "a drawn renderer's order raised", [s => s.R("tileA").sortingOrder = 10] },
        { "an order tied with an earlier renderer", [s => s.R("top").sortingOrder = 0] },
        { "an order changed while disabled, then enabled", [s => s.R("disabled").sortingOrder = -5, s => s.R("disabled").enabled = true] },
        { "an order changed while inactive, then shown", [s => s.R("hiddenChild").sortingOrder = -3, s => s.O("hidden").SetActive(true)] },
        { "an order changed back and forth", [s => { s.R("tileB").sortingOrder = 9; s.R("tileB").sortingOrder = -9; }, s => s.R("tileB").sortingOrder = 1] },
        { "a copy made and reordered, its original kept", [s => GameObject.Instantiate(s.O("tileB"), s.O("board").transform).GetComponent<SpriteRenderer>()!.sortingOrder = -2, s => s.R("tileB").sortingOrder = 7] },
        { "a copy of a hidden renderer shown", [s => GameObject.Instantiate(s.O("hiddenChild")).transform.position = new Vector3(0.5f, 0.5f, 0)] },
        { "a new sprite made on screen", [s => s.World.Build(() => new GameObject("new").AddComponent<SpriteRenderer>().sprite = new Sprite(new Texture(50, 50, "new"), 100f))] },
        { "a sprite swapped", [s => s.R("tileA").sprite = new Sprite(new Texture(80, 20, "swapped"), 40f)] },
        { "a sprite removed, then put back", [s => s.R("tileA").sprite = null, s => s.R("tileA").sprite = new Sprite(new Texture(50, 50, "back again"), 100f)] },
        { "flipped on each axis", [s => s.R("tileB").flipX = true, s => s.R("tileB").flipY = true] },
        { "mirrored by a negative scale on the parent", [s => s.O("board").transform.localScale = new Vector3(-1, 1, 1)] },
        { "the parent turned and scaled", [s => { s.O("board").transform.localRotation = 90f; s.O("board").transform.localScale = new Vector3(2, 2, 1); }] },
        { "scaled to nothing", [s => s.O("tileA").transform.localScale = Vector3.Zero] },
        { "turned transparent, then opaque", [s => s.R("top").color = Color.Clear, s => s.R("top").color = Color.White] },
        { "the camera moved onto the deck, then back", [s => s.Camera.transform.position = new Vector3(250, 250, -10), s => s.Camera.transform.position = new Vector3(0, 0, -10)] },
        { "the screen resized", [s => s.World.Screen.Resize(1600, 900), s => s.World.Screen.Resize(300, 900)] },
        { "the camera zoomed in", [s => s.Camera.orthographicSize = 1.2f] },
        { "a second camera taking over, then the first back", [s => { DrawingWorld.AddCamera(s.World, new Vector3(250, 250, -10)); s.Camera.enabled = false; }, s => s.Camera.enabled = true] },
        { "the camera's glow turned on, a renderer's glow changed", [s => s.Camera.glowEnabled = true, s => s.R("top").glow = true, s => s.R("tileB").glow = false] },
        { "the particles played out", [s => { for (int i = 0; i < 80; i++) s.World.Step(0.02f); }] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void FrameIsWhatAFullScanGivesAfterEachChange(string name, Action<Scene>[] steps)
    {
        var scene = new Scene();
        // Drawn before any change so the view already holds lists and pictures. Without it the
        // first step would meet a view with nothing out of date, and a missed update could go
        // unseen.
        AssertFullScan(scene, $"{name}, before");
        int n = 0;
        foreach (var step in steps)
        {
            step(scene);
            AssertFullScan(scene, $"{name}, step {++n}");
            // The frame after, with nothing changed, draws the same from what was kept.
            AssertFullScan(scene, $"{name}, step {n} again");
        }
    }

    [Fact]
    public void SceneDrawsTheBoardTheSparksAndGlowRuns()
    {
        // The table above compares against the plain scan; this pins that the scene gives it something to compare.
        var scene = new Scene();
        scene.Camera.glowEnabled = true;
        var commands = DrawingWorld.Draw(scene.World).Commands;
        // Sorting orders -1, 0, 1, 3 and 5 give the sequence. tileB and the sparks both glow and
        // are neighbours, so one pair of brackets spans them and closes before "top". The marker,
        // the deck, the disabled sprite and the hidden child are absent.
        Assert.Equal("back tileA [ tileB + + + + + + ] top", string.Join(" ", commands.Select(c => c.Kind switch
        {
            DrawCommandKind.BeginGlow => "[",
            DrawCommandKind.EndGlow => "]",
            DrawCommandKind.FillRect => "+",
            _ => c.Texture!.name,
        })));
    }

    /// <summary>
    /// Compares the common length first, so a failure names the first differing command and its
    /// index instead of only a count.
    /// </summary>
    private static void AssertFullScan(Scene scene, string label)
    {
        var expected = FullScanReference.Frame(scene.World);
        var actual = DrawingWorld.Draw(scene.World).Commands.ToArray();
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"{label}: command {i} is {actual[i]}, a full scan gives {expected[i]}");
        // When one frame is a prefix of the other, the loop finds no difference and only this
        // check fails.
        Assert.True(expected.Length == actual.Length, $"{label}: {actual.Length} commands, a full scan gives {expected.Length}");
    }
}
