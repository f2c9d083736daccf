/*
 * Walks a frame's commands once and sums them up in one line of text. Their order matters for the
 * texture switches, since each quad is judged against the texture left by the commands before it.
 */
using Tessera.Engine.Drawing;

namespace Tessera.FrameProbe;

/// <summary>What one frame asks of the GPU: commands by kind, texture switches, glow runs, and the pixels covered.</summary>
internal static class DrawListStats
{
    public static string Describe(string name, IReadOnlyList<DrawCommand> commands)
    {
        int quads = 0, rects = 0, texts = 0, clips = 0, glowRuns = 0, switches = 0;
        double area = 0;
        Texture? last = null;
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.TexturedQuad:
                    quads++;
                    if (c.Texture is not null && textures.Add(c.Texture)) { }
                    if (!ReferenceEquals(c.Texture, last)) switches++;
                    last = c.Texture;
                    // Overlapping quads are counted again and clips take nothing off; Abs keeps
                    // one negative side from lowering the sum.
                    area += Math.Abs(c.Destination.width * c.Destination.height);
                    break;
                case DrawCommandKind.FillRect: rects++; area += c.Destination.width * c.Destination.height; break;
                // Text forgets the last texture, so the next textured quad is a switch even with
                // the same texture: quads A, A, text, A make 2.
                case DrawCommandKind.Text: texts++; last = null; break;
                case DrawCommandKind.PushClip: clips++; break;
                case DrawCommandKind.BeginGlow: glowRuns++; break;
            }
        }
        return $"{name}: {commands.Count} commands ({quads} quads over {textures.Count} textures, {switches} texture switches, " +
               $"{rects} rectangles, {texts} texts, {clips} clips, {glowRuns} glow runs), {area / 1e6:F2} Mpx covered";
    }
}
