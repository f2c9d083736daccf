namespace Tessera.Desktop;

/// <summary>The blur of the glow: one GLSL 330 pair, run once across and once down (a separable Gaussian).</summary>
internal static class GlowShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A Gaussian along <c>texelStep</c> (one texel, or more for wide blurs) reaching <c>taps</c> steps each
    /// way with deviation <c>sigma</c> in steps; the weights are normalised here, and <c>gain</c> scales the result.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        uniform int taps;
        uniform float sigma;
        uniform float gain;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord);
            float total = 1.0;
            for (int i = 1; i <= taps; i++)
            {
                float w = exp(-float(i * i) / (2.0 * sigma * sigma));
                sum += (texture(texture0, fragTexCoord + texelStep * float(i)) + texture(texture0, fragTexCoord - texelStep * float(i))) * w;
                total += 2.0 * w;
            }
            finalColor = sum / total * gain;
        }
        """;
}
