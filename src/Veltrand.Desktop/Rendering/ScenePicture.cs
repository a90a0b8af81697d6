/*
 * A frame's cameras draw between Begin, which sizes, binds and clears the render texture, and End,
 * which unbinds it and draws it as one quad through a fragment shader. Resume only rebinds the
 * same texture, without clearing, so what was drawn before the interruption stays. The texture
 * outlives the frame and is made again when the wanted size changes; the shader and its uniform
 * locations last from the constructor to Dispose. End reads Width and Height from that texture, so
 * a Begin must have come first.
 */
using System.Numerics;
using Raylib_cs;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// The cameras' picture before the interface: drawn into a texture at the pipeline's render scale, then laid over
/// the window, nearest texel first (a lower scale shows as larger blocks), through FXAA and bloom when they are on.
/// Main thread, window open.
/// </summary>
internal sealed class ScenePicture : IDisposable
{
    /// <summary>
    /// FXAA leaves a pixel alone when the brightness spread of it and its four diagonal neighbours
    /// is small: with a brightest luma of 0.8 the spread must reach 0.1. Otherwise it blurs along
    /// the edge, taking the wider average b unless its luma leaves the neighbourhood's range, then
    /// the narrower a. Bloom samples 12 directions, 30 degrees apart, at 3, 6 and 9 texels and sums
    /// what exceeds the threshold; 36 samples over 18 means an even excess of 0.1 adds 0.2 at
    /// strength 1.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform int uFxaa;
        uniform float uBloom;
        uniform float uThreshold;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 fxaa(vec2 uv)
        {
            vec3 m = texture(texture0, uv).rgb;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * uTexel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * uTexel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * uTexel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * uTexel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                return m;
            }

            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * uTexel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            return lb < lo || lb > hi ? a : b;
        }

        void main()
        {
            vec3 color = uFxaa == 1 ? fxaa(fragTexCoord) : texture(texture0, fragTexCoord).rgb;
            if (uBloom > 0.0)
            {
                vec3 glow = vec3(0.0);
                for (int i = 0; i < 12; i++)
                {
                    float a = float(i) * 0.5235988;
                    for (int r = 1; r <= 3; r++)
                    {
                        vec3 s = texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * uTexel * float(r * 3)).rgb;
                        glow += max(s - vec3(uThreshold), vec3(0.0));
                    }
                }

                color += glow * (uBloom / 18.0);
            }

            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private readonly int _fxaa;
    private readonly int _bloom;
    private readonly int _threshold;
    /// <summary>
    /// Its Id is 0 until the first Begin, which is how Begin and Dispose tell that there is nothing
    /// to unload.
    /// </summary>
    private RenderTexture2D _target;

    public ScenePicture()
    {
        // With null for the vertex stage raylib supplies its default one, which passes on
        // fragTexCoord and fragColor under the names the fragment shader reads.
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _texel = Raylib.GetShaderLocation(_shader, "uTexel");
        _fxaa = Raylib.GetShaderLocation(_shader, "uFxaa");
        _bloom = Raylib.GetShaderLocation(_shader, "uBloom");
        _threshold = Raylib.GetShaderLocation(_shader, "uThreshold");
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a picture of the window's size times <paramref name="scale"/>.</summary>
    public void Begin(int windowWidth, int windowHeight, float scale, Raylib_cs.Color background)
    {
        // At least one texel a side, so a minimised window or a scale of 0 still gives a valid
        // texture; 1280 at scale 0.5 gives 640.
        var width = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            // The filter belongs to the texture, so it has to be set again on each new one.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    /// <summary>Goes on drawing into the picture after another target was drawn into.</summary>
    public void Resume() => Raylib.BeginTextureMode(_target);

    /// <summary>Ends the picture and lays it over the whole window.</summary>
    public void End(int windowWidth, int windowHeight, bool fxaa, float bloom, float threshold)
    {
        // The target has to be unbound before it is sampled: OpenGL leaves reading a texture while
        // drawing into it undefined.
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _fxaa, fxaa ? 1 : 0, ShaderUniformDataType.Int);
        // A negative strength becomes 0, for which the shader skips its 36 bloom samples.
        Raylib.SetShaderValue(_shader, _bloom, Math.Max(0f, bloom), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _threshold, threshold, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: the source is read upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // The quad is only queued until here; leaving shader mode flushes it while the shader is
        // still set.
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
