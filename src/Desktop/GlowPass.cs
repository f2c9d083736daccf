using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Diagnostics;
using EngineRect = Tessera.Engine.Mathematics.Rect;

namespace Tessera.Desktop;

/// <summary>
/// The glow post-effect: what is drawn between <c>Begin</c> and <c>End</c> lands in a half-resolution texture,
/// which is blurred across and then down and added over the frame. Half resolution and two one-dimensional
/// passes keep it to a fraction of the cost of one full-size two-dimensional blur.
/// </summary>
internal sealed class GlowPass : IDisposable
{
    /// <summary>The glow texture's size as a share of the screen's.</summary>
    public const float Scale = 0.5f;

    // Blending off for the blur passes: the texture is copied through the shader as it is.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>Taps each way at most; wider blurs space the taps out (bilinear sampling keeps that smooth up to two texels).</summary>
    private const int MaxTaps = 16;

    /// <summary>The blur shader for each number of fetches each way, built when first needed.</summary>
    private readonly BlurShader?[] _blurs = new BlurShader?[MaxTaps + 1];
    private readonly Logger? _log;
    private readonly Vector2[] _fetches = new Vector2[MaxTaps];
    private readonly GlowBlocks _blocks = new();
    private RenderTexture2D _source, _scratch;
    private int _width, _height;

    private GlowPass(Logger? log) => _log = log;

    /// <summary>The pass, or null (and a logged line) when the blur shader does not build: then glowing things are drawn plain.</summary>
    public static GlowPass? Create(Logger? log)
    {
        var pass = new GlowPass(log);
        if (pass.BlurFor(1) is null)
        {
            DesktopLog.Error(log, "The glow shader could not be built; glow is off.");
            return null;
        }
        return pass;
    }

    /// <summary>Starts drawing into the glow texture; coordinates stay in screen pixels (a camera scales them).</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        EnsureTargets(Math.Max(1, (int)(screenWidth * Scale)), Math.Max(1, (int)(screenHeight * Scale)));
        Raylib.BeginTextureMode(_source);
        Raylib.ClearBackground(Color.Blank);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, Scale));
    }

    public void End()
    {
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Blurs what was drawn and adds it over the screen. <paramref name="scattering"/> is the blur radius in
    /// screen pixels; <paramref name="intensity"/> scales the added light (1 = as bright as the original).
    /// </summary>
    /// <para>Only the blocks of the texture the light can reach are blurred and added: <paramref name="drawn"/>
    /// bounds each thing drawn (screen pixels), and beyond them by the blur's reach every texel stays dark,
    /// which adds nothing.</para>
    public void Composite(float intensity, float scattering, int screenWidth, int screenHeight, IReadOnlyList<EngineRect> drawn)
    {
        if (intensity <= 0f) return;
        // The radius in glow texels; beyond it the Gaussian (three deviations) has faded out.
        float radius = Math.Max(2f, scattering) * Scale;
        int taps = Math.Min(MaxTaps, (int)MathF.Ceiling(radius));
        float step = radius / taps;
        float sigma = taps / 3f;
        _blocks.Mark(drawn, _width / (float)screenWidth, _height / (float)screenHeight, (int)MathF.Ceiling(taps * step) + 2, _width, _height);
        var lit = _blocks.Runs;
        if (lit.Count == 0) return;
        if (!Blur(_source, _scratch, new Vector2(1f / _width, 0f), taps, step, sigma, 1f, lit)
            || !Blur(_scratch, _source, new Vector2(0f, 1f / _height), taps, step, sigma, intensity, lit)) return;

        // The same texels land on the same pixels as when the whole texture is stretched over the screen.
        float sx = screenWidth / (float)_width, sy = screenHeight / (float)_height;
        Raylib.BeginBlendMode(BlendMode.AddColors);
        foreach (var block in lit)
            Raylib.DrawTexturePro(_source.Texture, Flipped(block),
                new Rectangle(block.X * sx, block.Y * sy, block.Width * sx, block.Height * sy), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>A region of a render texture as the source of a draw: it reads upside down, so the region is taken from the bottom and flipped.</summary>
    private Rectangle Flipped(Rectangle region) => new(region.X, _height - region.Y - region.Height, region.Width, -region.Height);

    /// <summary>One pass of the Gaussian along <paramref name="texel"/>; false when its shader does not build.</summary>
    private bool Blur(RenderTexture2D from, RenderTexture2D to, Vector2 texel, int taps, float step, float sigma, float gain, IReadOnlyList<Rectangle> blocks)
    {
        int pairs = Kernel(taps, step, sigma, gain, _fetches, out float centre);
        if (BlurFor(pairs) is not { } blur) return false;
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Color.Blank);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(blur.Shader);
        Raylib.SetShaderValue(blur.Shader, blur.TexelStep, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur.Shader, blur.Centre, centre, ShaderUniformDataType.Float);
        for (int k = 0; k < pairs; k++) Raylib.SetShaderValue(blur.Shader, blur.Taps[k], _fetches[k], ShaderUniformDataType.Vec2);
        foreach (var block in blocks) Raylib.DrawTexturePro(from.Texture, Flipped(block), block, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>
    /// The Gaussian of <paramref name="taps"/> bilinear taps each way, <paramref name="step"/> texels apart, as
    /// the fewest fetches giving the same sum: the centre texel's weight, and each fetch as (offset in texels,
    /// weight), normalised and scaled by <paramref name="gain"/>. Returns the number of fetches each way.
    /// </summary>
    /// <para>A bilinear tap splits its weight between the two texels around it, so the taps amount to a weight
    /// per texel; two neighbouring texels are then read by one bilinear fetch placed between them by their
    /// weights, which halves the reads. Where the taps lie more than two texels apart, they are read as they are.</para>
    private static int Kernel(int taps, float step, float sigma, float gain, Span<Vector2> fetches, out float centre)
    {
        Span<double> weight = stackalloc double[MaxTaps + 1];
        double total = 1.0;
        for (int i = 1; i <= taps; i++)
        {
            weight[i] = Math.Exp(-(double)(i * i) / (2.0 * sigma * sigma));
            total += 2.0 * weight[i];
        }
        double scale = gain / total;
        int reach = (int)Math.Ceiling(taps * (double)step);
        int pairs = (reach + 1) / 2;
        if (pairs >= taps)
        {
            centre = (float)scale;
            for (int i = 1; i <= taps; i++) fetches[i - 1] = new Vector2(i * step, (float)(weight[i] * scale));
            return taps;
        }

        Span<double> texel = stackalloc double[reach + 2];
        texel.Clear();
        texel[0] = 1.0;
        for (int i = 1; i <= taps; i++)
        {
            double at = i * (double)step;
            int t = (int)Math.Floor(at);
            double f = at - t;
            // The centre texel takes its share from the taps on both sides.
            texel[t] += (t == 0 ? 2.0 : 1.0) * weight[i] * (1.0 - f);
            texel[t + 1] += weight[i] * f;
        }
        centre = (float)(texel[0] * scale);
        for (int k = 0; k < pairs; k++)
        {
            int t = 2 * k + 1;
            double sum = texel[t] + texel[t + 1];
            fetches[k] = new Vector2((float)(t + (sum > 0.0 ? texel[t + 1] / sum : 0.0)), (float)(sum * scale));
        }
        return pairs;
    }

    /// <summary>The blur shader reading <paramref name="pairs"/> fetches each way, or null when it does not build.</summary>
    private BlurShader? BlurFor(int pairs)
    {
        if (_blurs[pairs] is { } built) return built;
        var shader = Raylib.LoadShaderFromMemory(GlowShaders.Vertex, GlowShaders.Fragment(pairs));
        // A shader that fails to build comes back as Raylib's default one.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            if (pairs > 1) DesktopLog.Error(_log, $"The glow shader with {pairs} fetches could not be built.");
            return null;
        }
        var taps = new int[pairs];
        for (int k = 0; k < pairs; k++) taps[k] = Raylib.GetShaderLocation(shader, GlowShaders.Tap(k));
        return _blurs[pairs] = new BlurShader(shader, Raylib.GetShaderLocation(shader, "texelStep"), Raylib.GetShaderLocation(shader, "centre"), taps);
    }

    private sealed record BlurShader(Shader Shader, int TexelStep, int Centre, int[] Taps);

    private void EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height) return;
        UnloadTargets();
        _source = Raylib.LoadRenderTexture(width, height);
        _scratch = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_source.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_scratch.Texture, TextureFilter.Bilinear);
        // Taps past the edge must not wrap round and pick up light from the opposite side.
        Raylib.SetTextureWrap(_source.Texture, TextureWrap.Clamp);
        Raylib.SetTextureWrap(_scratch.Texture, TextureWrap.Clamp);
        _width = width;
        _height = height;
    }

    private void UnloadTargets()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_source);
        Raylib.UnloadRenderTexture(_scratch);
        _width = _height = 0;
    }

    public void Dispose()
    {
        UnloadTargets();
        foreach (var blur in _blurs)
            if (blur is not null) Raylib.UnloadShader(blur.Shader);
    }
}
