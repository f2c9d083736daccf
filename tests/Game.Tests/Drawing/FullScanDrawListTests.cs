using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Drawing;

/// <summary>
/// The real game's frames against a plain scan of every renderer: the engine keeps its renderers in drawing
/// order and each sprite's screen picture between frames, and none of that may change what is drawn.
/// </summary>
public class FullScanDrawListTests
{
    [Fact]
    public void PlayingOnTheBootedBoardDrawsWhatAFullScanGives()
    {
        using var host = GameHost.BootToGame();
        var player = new Player(host);
        AssertFullScan(host, "booted");

        var cell = player.Neighbour(0, 1);
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        AssertFullScan(host, "a tile laid");

        // A tile that does not fit lies on its cell for a moment, its failing sides' markers lit and moving.
        var other = player.Neighbour(0, -1);
        var (misfit, turns) = Misfit(host, other);
        player.TurnTo(misfit, turns);
        player.TapCell(other);
        host.StepUntil(() => host.World.FindAll<TileEdgeColorMatchChecker>().Any(BoardFixture.IsLit), maxFrames: 30);
        for (int i = 0; i < 4; i++)
        {
            AssertFullScan(host, $"a refused tile on its cell, frame {i}");
            host.Frame();
        }
        player.Settle();
        AssertFullScan(host, "the refused tile gone");

        player.Undo();
        AssertFullScan(host, "the laid tile undone");
    }

    [Fact]
    public void TheLargestBoardFullDrawsWhatAFullScanGivesThroughResizes()
    {
        using var host = GameHost.BootToGameOnBoard(11, 11);
        var player = new Player(host);
        var deck = BoardFixture.Deck(host);
        int k = 0;
        foreach (var cell in player.CellsOutwardFromTheStart()) BoardFixture.PutTileDirectly(host, deck[k++ * 37 % deck.Count], cell, quarterTurns: k % 4);
        host.Frames(3);
        Assert.All(host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>(), c => Assert.True(c.isATilePlacedAtThisPosition));
        AssertFullScan(host, "full board");
        host.Frame();
        AssertFullScan(host, "full board, the frame after");

        host.World.Screen.Resize(700, 1100);
        host.Frames(2);
        AssertFullScan(host, "portrait");
        host.World.Screen.Resize(1280, 800);
        host.Frames(2);
        AssertFullScan(host, "landscape again");
    }

    [Fact]
    public void TheGameOverGlowDrawsWhatAFullScanGives()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        var game = host.Game!;
        var cells = player.CellsOutwardFromTheStart().ToList();
        foreach (var cell in cells.SkipLast(1)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        AssertFullScan(host, "one cell left");
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[^1]), cells[^1]);
        Assert.True(game.GameIsOver);

        Assert.True(Camera.MainOf(host.World)!.glowEnabled);
        // The animation hides the board panel and shows it again when it ends.
        for (int frame = 0; !host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf; frame++)
        {
            AssertFullScan(host, $"game over, frame {frame}");
            host.Frame();
            Assert.True(frame < 200, "the animation never ended");
        }
        AssertFullScan(host, "after the glow");
    }

    private static (AvailableTile Button, int QuarterTurns) Misfit(GameHost host, GameBoardTile cell)
    {
        foreach (var button in host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI)
        for (int turns = 0; turns < 4; turns++)
            if (!FitReasoner.Fits(button.TilePrefab!.GetComponent<ArtTile>()!, -90f * turns, cell))
                return (button, turns);
        throw new InvalidOperationException("Every tile of the hand fits.");
    }

    private static void AssertFullScan(GameHost host, string label)
    {
        host.World.MakeCurrent();
        // The plain scan below cannot see particles (they are the emitter's own), so sparks are let go first.
        foreach (var sparks in host.World.FindAll<ParticleEmitter>()) sparks.Stop(clear: true);
        var expected = FullScan(host.World);
        var actual = host.Draw().Commands.ToArray();
        Assert.Contains(actual, c => c.Kind == DrawCommandKind.TexturedQuad);
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"{label}: command {i} is {actual[i]}, a full scan gives {expected[i]}");
        Assert.True(expected.Length == actual.Length, $"{label}: {actual.Length} commands, a full scan gives {expected.Length}");
    }

    /// <summary>Every layer and every renderer of the world looked at afresh, in the frame's fixed order.</summary>
    private static DrawCommand[] FullScan(World world)
    {
        var list = new DrawList();
        var layers = world.DrawLayers.Where(l => l.IsVisible).OrderBy(l => l.SortOrder).ToList();
        foreach (var layer in layers.Where(l => l.SortOrder < 0)) layer.Draw(list, world);
        if (Camera.MainOf(world) is { } camera)
        {
            // FindAll answers in creation order and OrderBy is stable, so ties keep creation order.
            var drawn = world.FindAll<SpriteRenderer>().Where(r => r.isActiveAndEnabled)
                .Select(r => (Renderer: r, Quad: ScreenQuad(r, camera)))
                .Where(d => d.Quad is { } q && OnScreen(q.Destination, q.Rotation, camera))
                .OrderBy(d => d.Renderer.sortingOrder);
            bool glowing = false;
            foreach (var (r, quad) in drawn)
            {
                bool wantGlow = camera.glowEnabled && r.glow;
                if (wantGlow != glowing)
                {
                    if (wantGlow) list.BeginGlow(camera.glowIntensity, camera.glowScattering);
                    else list.EndGlow();
                    glowing = wantGlow;
                }
                var lossy = r.transform.lossyScale;
                bool mirrorX = r.flipX ^ (lossy.X < 0f), mirrorY = r.flipY ^ (lossy.Y < 0f);
                var s = r.sprite!.rect;
                list.Quad(r.sprite.texture, new Rect(s.x, s.y, mirrorX ? -s.width : s.width, mirrorY ? -s.height : s.height), quad!.Value.Destination, r.color, quad.Value.Rotation);
            }
            if (glowing) list.EndGlow();
        }
        foreach (var layer in layers.Where(l => l.SortOrder >= 0)) layer.Draw(list, world);
        return list.Commands.ToArray();
    }

    /// <summary>Where a sprite lands on screen, from its world transform; null when it shows nothing.</summary>
    private static (Rect Destination, float Rotation)? ScreenQuad(SpriteRenderer r, Camera camera)
    {
        var sprite = r.sprite;
        if (sprite is null || r.color.a <= 0f) return null;
        var t = r.transform;
        var lossy = t.lossyScale;
        var size = sprite.size;
        float sx = (r.flipX ? -1f : 1f) * lossy.X, sy = (r.flipY ? -1f : 1f) * lossy.Y;
        var local = new Vector2((0.5f - sprite.pivot.X) * size.X * sx, (0.5f - sprite.pivot.Y) * size.Y * sy);
        float radians = t.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var p = t.position;
        var center = new Vector2(p.X + local.X * cos - local.Y * sin, p.Y + local.X * sin + local.Y * cos);
        var half = new Vector2(MathF.Abs(size.X * lossy.X), MathF.Abs(size.Y * lossy.Y)) / 2f;
        if (half.X <= 0f || half.Y <= 0f) return null;
        var screen = camera.WorldToScreenPoint(new Vector3(center, 0f));
        return (Rect.FromCenter(new Vector2(screen.X, screen.Y), half * (2f * camera.pixelsPerUnit)), -radians * 180f / MathF.PI);
    }

    // Two pixels of slack past the border, as the engine allows for anti-aliased edges.
    private static bool OnScreen(Rect destination, float rotationDegrees, Camera camera)
    {
        var half = destination.size / 2f;
        if (rotationDegrees != 0f)
        {
            float rad = rotationDegrees * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            half = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        }
        var center = destination.center;
        return center.X + half.X >= -2f && center.X - half.X <= camera.pixelWidth + 2f
            && center.Y + half.Y >= -2f && center.Y - half.Y <= camera.pixelHeight + 2f;
    }
}
