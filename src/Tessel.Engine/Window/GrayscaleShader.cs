/*
 * Compiles one of two fragment shaders that do the same arithmetic, picked by the GL version in
 * use, and turns it on and off around drawing. The constructor compiles at once, so a window must
 * be open by then. Begin and the static End bracket the draws, and the last factor is remembered
 * between brackets.
 */
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// The sprite shader that blends towards gray: each colour moves towards its BT.709 luma
/// (0.2126 R + 0.7152 G + 0.0722 B) by a factor from 0 (as drawn) to 1 (fully gray).
/// </summary>
internal sealed class GrayscaleShader : IDisposable
{
    /// <summary>
    /// The weights add up to 1, so grays and white keep their brightness. Opaque red at factor 0.5
    /// has luma 0.2126 and becomes (0.6063, 0.1063, 0.1063); alpha is untouched.
    /// </summary>
    private const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float luma = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
            finalColor = vec4(mix(c.rgb, vec3(luma), clamp(grayFactor, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>
    /// GLSL ES 1.00 has varying and gl_FragColor in place of in and out, and needs a float
    /// precision declared. Keep the arithmetic equal to the other source.
    /// </summary>
    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayFactor;
        void main()
        {
            vec4 c = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            float luma = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
            gl_FragColor = vec4(mix(c.rgb, vec3(luma), clamp(grayFactor, 0.0, 1.0)), c.a);
        }
        """;

    private readonly Raylib_cs.Shader _shader;
    private readonly int _factorLocation;
    /// <summary>
    /// Lies outside 0 to 1, so the first Begin sends its factor, even 0.
    /// </summary>
    private float _factor = -1;

    public GrayscaleShader()
    {
        var source = Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? Fragment100 : Fragment330;
        _shader = Raylib.LoadShaderFromMemory(null, source);
        _factorLocation = Raylib.GetShaderLocation(_shader, "grayFactor");
    }

    /// <summary>Starts drawing with the shader at blend <paramref name="factor"/>.</summary>
    public void Begin(float factor)
    {
        if (factor != _factor)
        {
            _factor = factor;
            Raylib.SetShaderValue(_shader, _factorLocation, factor, ShaderUniformDataType.Float);
        }

        Raylib.BeginShaderMode(_shader);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
