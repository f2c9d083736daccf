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

    /// <summary>Bounds are held this far off the texture before they are rounded (a thing far off screen lights nothing).</summary>
    private const float Far = 1 << 20;

    /// <summary>Taps each way at most; wider blurs space the taps out (bilinear sampling keeps that smooth up to two texels).</summary>
    private const int MaxTaps = 16;

    /// <summary>The blur shader for each number of fetches each way, built when first needed.</summary>
    private readonly BlurShader?[] _blurs = new BlurShader?[MaxTaps + 1];
    private readonly Logger? _log;
    private readonly Vector2[] _fetches = new Vector2[MaxTaps];
    private readonly BoxRegion _region = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _lit = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _hiddenTexels = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _parts = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _first = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _second = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _add = new();
    private RenderTexture2D _source, _scratch;
    private int _width, _height, _screenWidth, _screenHeight;
    private int _taps, _reach;
    private float _step;

    /// <summary>Told where each blur pass ends (the frame probe times the parts; null otherwise).</summary>
    public Action<string>? Sections { get; set; }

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

    /// <summary>
    /// Readies the pass for one glow run: the texture's size for the screen's, the blur for
    /// <paramref name="scattering"/> (its radius in screen pixels), and the texels its light can
    /// reach, from the bounds of each thing the run draws (<paramref name="drawn"/>, screen pixels): beyond them
    /// by the blur's reach every texel stays dark, which adds nothing.
    /// </summary>
    public void Prepare(int screenWidth, int screenHeight, float scattering, IReadOnlyList<EngineRect> drawn)
    {
        EnsureTargets(Math.Max(1, (int)(screenWidth * Scale)), Math.Max(1, (int)(screenHeight * Scale)));
        (_screenWidth, _screenHeight) = (screenWidth, screenHeight);
        // The radius in glow texels; beyond it the Gaussian (three deviations) has faded out.
        float radius = Math.Max(2f, scattering) * Scale;
        _taps = Math.Min(MaxTaps, (int)MathF.Ceiling(radius));
        _step = radius / _taps;
        _reach = (int)MathF.Ceiling(_taps * _step);
        // Two texels more than the reach: a fetch's filtering and the rounding of the bounds.
        int margin = _reach + 2;
        float tx = _width / (float)screenWidth, ty = _height / (float)screenHeight;
        _region.Clear();
        foreach (var r in drawn)
        {
            if (!float.IsFinite(r.xMin) || !float.IsFinite(r.yMin) || !float.IsFinite(r.xMax) || !float.IsFinite(r.yMax)) continue;
            _region.Add(Clamped(((int)Math.Clamp(MathF.Floor(r.xMin * tx), -Far, Far) - margin, (int)Math.Clamp(MathF.Floor(r.yMin * ty), -Far, Far) - margin,
                (int)Math.Clamp(MathF.Ceiling(r.xMax * tx), -Far, Far) + margin - 1, (int)Math.Clamp(MathF.Ceiling(r.yMax * ty), -Far, Far) + margin - 1)));
        }
        _region.Compute(_lit);
    }

    /// <summary>
    /// Starts drawing into the glow texture; coordinates stay in screen pixels (a camera scales them). Only the
    /// texels the blur will read are cleared: the rest keep an earlier run's light, which nothing reads.
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_source);
        // A pass reads up to a texel past its reach; the second pass reaches past the lit texels by one more.
        int read = _reach + 1;
        _region.Clear();
        foreach (var b in _lit) _region.Add(Clamped(Grown(b, read + 1, read + 1)));
        _region.Compute(_parts);
        long area = 0;
        foreach (var p in _parts) area += (long)(p.X1 - p.X0 + 1) * (p.Y1 - p.Y0 + 1);
        // A whole clear costs about what drawing half the texture does.
        if (2 * area >= (long)_width * _height) Raylib.ClearBackground(Color.Blank);
        else Fill(_parts, Color.Blank);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, Scale));
    }

    public void End()
    {
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>The screen pixels the lit texels span (nothing is added elsewhere); empty when none is lit.</summary>
    public (int X0, int Y0, int X1, int Y1) LitArea
    {
        get
        {
            if (_lit.Count == 0) return (0, 0, -1, -1);
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            foreach (var b in _lit) (x0, y0, x1, y1) = (Math.Min(x0, b.X0), Math.Min(y0, b.Y0), Math.Max(x1, b.X1), Math.Max(y1, b.Y1));
            float sx = _screenWidth / (float)_width, sy = _screenHeight / (float)_height;
            return ((int)MathF.Floor(x0 * sx), (int)MathF.Floor(y0 * sy), (int)MathF.Ceiling((x1 + 1) * sx), (int)MathF.Ceiling((y1 + 1) * sy));
        }
    }

    /// <summary>
    /// Blurs what was drawn and adds it over the screen, where the screen's pixels <paramref name="hidden"/>
    /// (opaque boxes painted over it later, whole pixels) leave it showing. <paramref name="intensity"/> scales
    /// the added light (1 = as bright as the original).
    /// </summary>
    /// <para>Each step makes only what the next one reads: the add covers the lit texels not wholly
    /// hidden; the second pass the texels those read (one around, for the filtering); the first pass the texels
    /// the second reads (its reach down and up), and the clear in <see cref="Begin"/> what the first reads.</para>
    public void Composite(float intensity, IReadOnlyList<(int X0, int Y0, int X1, int Y1)> hidden)
    {
        if (intensity <= 0f || _lit.Count == 0) return;
        float sigma = _taps / 3f;
        int read = _reach + 1;
        _hiddenTexels.Clear();
        foreach (var h in hidden) if (HiddenTexels(h) is { } t) _hiddenTexels.Add(t);

        Region(_add, 0, 0, 0, 0);
        if (_add.Count == 0) return;
        Region(_second, 0, 0, 1, 1);
        Region(_first, 1, read, 2, 1 + read);
        if (!Blur(_source, _scratch, new Vector2(1f / _width, 0f), _step, sigma, 1f, _first)) return;
        Sections?.Invoke("glow first pass");
        if (!Blur(_scratch, _source, new Vector2(0f, 1f / _height), _step, sigma, intensity, _second)) return;
        Sections?.Invoke("glow second pass");

        // The same texels land on the same pixels as when the whole texture is stretched over the screen.
        float sx = _screenWidth / (float)_width, sy = _screenHeight / (float)_height;
        Raylib.BeginBlendMode(BlendMode.AddColors);
        foreach (var block in _add)
        {
            var r = Texels(block);
            Raylib.DrawTexturePro(_source.Texture, Flipped(r), new Rectangle(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy), Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The lit texels grown by (<paramref name="growX"/>, <paramref name="growY"/>) texels, less the hidden
    /// texels shrunk by (<paramref name="shrinkX"/>, <paramref name="shrinkY"/>): what a texel that many away
    /// from a shown one may need.
    /// </summary>
    private void Region(List<(int X0, int Y0, int X1, int Y1)> into, int growX, int growY, int shrinkX, int shrinkY)
    {
        _region.Clear();
        foreach (var b in _lit) _region.Add(Clamped(Grown(b, growX, growY)));
        foreach (var h in _hiddenTexels) _region.Remove(Grown(h, -shrinkX, -shrinkY));
        _region.Compute(into);
    }

    // Rasterisers snap corners to a fraction of a pixel: an edge this close to a pixel centre could go either way.
    private const float Snap = 1f / 64f;

    /// <summary>The texels whose every pixel on screen lies inside <paramref name="pixels"/>; null when none does.</summary>
    private (int X0, int Y0, int X1, int Y1)? HiddenTexels((int X0, int Y0, int X1, int Y1) pixels)
    {
        float sx = _screenWidth / (float)_width, sy = _screenHeight / (float)_height;
        // Texel t lands on [t·s, (t+1)·s); it is hidden when the first and last pixel centres it may take are.
        int x0 = (int)MathF.Floor((pixels.X0 - 0.5f + Snap) / sx) + 1, y0 = (int)MathF.Floor((pixels.Y0 - 0.5f + Snap) / sy) + 1;
        int x1 = (int)MathF.Ceiling((pixels.X1 + 1.5f - Snap) / sx) - 2, y1 = (int)MathF.Ceiling((pixels.Y1 + 1.5f - Snap) / sy) - 2;
        return x1 >= x0 && y1 >= y0 ? (x0, y0, x1, y1) : null;
    }

    private static (int X0, int Y0, int X1, int Y1) Grown((int X0, int Y0, int X1, int Y1) b, int x, int y) => (b.X0 - x, b.Y0 - y, b.X1 + x, b.Y1 + y);

    private (int X0, int Y0, int X1, int Y1) Clamped((int X0, int Y0, int X1, int Y1) b) =>
        (Math.Max(0, b.X0), Math.Max(0, b.Y0), Math.Min(_width - 1, b.X1), Math.Min(_height - 1, b.Y1));

    private static Rectangle Texels((int X0, int Y0, int X1, int Y1) b) => new(b.X0, b.Y0, b.X1 - b.X0 + 1, b.Y1 - b.Y0 + 1);

    /// <summary>Paints the current target's texels in <paramref name="parts"/> with <paramref name="color"/> as they are (no blending).</summary>
    private static void Fill(List<(int X0, int Y0, int X1, int Y1)> parts, Color color)
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var p in parts) Raylib.DrawRectangleRec(Texels(p), color);
        Raylib.EndBlendMode();
    }

    /// <summary>A region of a render texture as the source of a draw: it reads upside down, so the region is taken from the bottom and flipped.</summary>
    private Rectangle Flipped(Rectangle region) => new(region.X, _height - region.Y - region.Height, region.Width, -region.Height);

    /// <summary>One pass of the Gaussian along <paramref name="texel"/>; false when its shader does not build.</summary>
    private bool Blur(RenderTexture2D from, RenderTexture2D to, Vector2 texel, float step, float sigma, float gain, List<(int X0, int Y0, int X1, int Y1)> parts)
    {
        int pairs = Kernel(_taps, step, sigma, gain, _fetches, out float centre);
        if (BlurFor(pairs) is not { } blur) return false;
        // Only the parts are written: the texels around them are neither cleared nor read.
        Raylib.BeginTextureMode(to);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(blur.Shader);
        Raylib.SetShaderValue(blur.Shader, blur.TexelStep, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur.Shader, blur.Centre, centre, ShaderUniformDataType.Float);
        for (int k = 0; k < pairs; k++) Raylib.SetShaderValue(blur.Shader, blur.Taps[k], _fetches[k], ShaderUniformDataType.Vec2);
        foreach (var part in parts)
        {
            var r = Texels(part);
            Raylib.DrawTexturePro(from.Texture, Flipped(r), r, Vector2.Zero, 0f, Color.White);
        }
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
