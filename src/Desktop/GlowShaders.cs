using System.Text;

namespace Tessera.Desktop;

/// <summary>The blur of the glow: GLSL 330 sources, run once across and once down (a separable Gaussian).</summary>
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
    /// A symmetric blur of the centre texel (weight <c>centre</c>) and <paramref name="pairs"/> fetches each
    /// way along <c>texelStep</c>, fetch k at <c>tapK.x</c> steps with weight <c>tapK.y</c>. Written out fetch by
    /// fetch: the software renderer runs a loop over uniform arrays several times slower.
    /// </summary>
    public static string Fragment(int pairs)
    {
        var code = new StringBuilder("""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec2 texelStep;
            uniform float centre;

            """);
        for (int k = 0; k < pairs; k++) code.Append("uniform vec2 tap").Append(k).Append(";\n");
        code.Append("""
            out vec4 finalColor;
            void main()
            {
                vec4 sum = texture(texture0, fragTexCoord) * centre;

            """);
        for (int k = 0; k < pairs; k++)
            code.Append($"    sum += (texture(texture0, fragTexCoord + texelStep * tap{k}.x) + texture(texture0, fragTexCoord - texelStep * tap{k}.x)) * tap{k}.y;\n");
        code.Append("    finalColor = sum;\n}\n");
        return code.ToString();
    }

    /// <summary>Uniform name of fetch <paramref name="k"/> of a <see cref="Fragment"/> source.</summary>
    public static string Tap(int k) => "tap" + k;
}
