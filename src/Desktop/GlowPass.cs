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

    private readonly Shader _blur;
    private readonly int _texelStepLoc, _tapsLoc, _sigmaLoc, _gainLoc;

    /// <summary>Taps each way at most; wider blurs space the taps out (bilinear sampling keeps that smooth up to two texels).</summary>
    private const int MaxTaps = 16;
    private RenderTexture2D _source, _scratch;
    private int _width, _height;

    private GlowPass(Shader blur)
    {
        _blur = blur;
        _texelStepLoc = Raylib.GetShaderLocation(blur, "texelStep");
        _tapsLoc = Raylib.GetShaderLocation(blur, "taps");
        _sigmaLoc = Raylib.GetShaderLocation(blur, "sigma");
        _gainLoc = Raylib.GetShaderLocation(blur, "gain");
    }

    /// <summary>The pass, or null (and a logged line) when the blur shader does not build: then glowing things are drawn plain.</summary>
    public static GlowPass? Create(Logger? log)
    {
        var shader = Raylib.LoadShaderFromMemory(GlowShaders.Vertex, GlowShaders.Fragment);
        // A shader that fails to build comes back as Raylib's default one.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            DesktopLog.Error(log, "The glow shader could not be built; glow is off.");
            return null;
        }
        return new GlowPass(shader);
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
    /// <para>Only the part of the texture the light can reach is blurred and added: <paramref name="drawn"/>
    /// bounds what was drawn (screen pixels), and beyond it by the blur's reach every texel stays dark, which
    /// adds nothing.</para>
    public void Composite(float intensity, float scattering, int screenWidth, int screenHeight, EngineRect drawn)
    {
        if (intensity <= 0f) return;
        // The radius in glow texels; beyond it the Gaussian (three deviations) has faded out.
        float radius = Math.Max(2f, scattering) * Scale;
        int taps = Math.Min(MaxTaps, (int)MathF.Ceiling(radius));
        float step = radius / taps;
        float sigma = taps / 3f;
        var lit = Reach(drawn, screenWidth, screenHeight, (int)MathF.Ceiling(taps * step) + 2);
        if (lit.Width <= 0 || lit.Height <= 0) return;
        Blur(_source, _scratch, new Vector2(step / _width, 0f), taps, sigma, 1f, lit);
        Blur(_scratch, _source, new Vector2(0f, step / _height), taps, sigma, intensity, lit);

        // The same texels land on the same pixels as when the whole texture is stretched over the screen.
        float sx = screenWidth / (float)_width, sy = screenHeight / (float)_height;
        Raylib.BeginBlendMode(BlendMode.AddColors);
        Raylib.DrawTexturePro(_source.Texture, Flipped(lit),
            new Rectangle(lit.X * sx, lit.Y * sy, lit.Width * sx, lit.Height * sy), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The texels (top-left origin) within <paramref name="reach"/> of what was drawn, on the texture.</summary>
    private Rectangle Reach(EngineRect drawn, int screenWidth, int screenHeight, int reach)
    {
        float sx = _width / (float)screenWidth, sy = _height / (float)screenHeight;
        int x0 = Math.Max(0, (int)MathF.Floor(drawn.xMin * sx) - reach), y0 = Math.Max(0, (int)MathF.Floor(drawn.yMin * sy) - reach);
        int x1 = Math.Min(_width, (int)MathF.Ceiling(drawn.xMax * sx) + reach), y1 = Math.Min(_height, (int)MathF.Ceiling(drawn.yMax * sy) + reach);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A region of a render texture as the source of a draw: it reads upside down, so the region is taken from the bottom and flipped.</summary>
    private Rectangle Flipped(Rectangle region) => new(region.X, _height - region.Y - region.Height, region.Width, -region.Height);

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 texelStep, int taps, float sigma, float gain, Rectangle region)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Color.Blank);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _texelStepLoc, texelStep, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_blur, _tapsLoc, taps, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_blur, _sigmaLoc, sigma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_blur, _gainLoc, gain, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(from.Texture, Flipped(region), region, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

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
        Raylib.UnloadShader(_blur);
    }
}
