using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.UI;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// A fragment shader of the interface over Raylib's default vertex stage (fragTexCoord runs 0..1 over the quad,
/// fragColor is the quad's colour). Its uniforms are looked up once per input name; every input is a vec4 or an
/// array of them.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private readonly Dictionary<int, int> _locations = [];
    private readonly int _screenSize;

    private UiShader(Shader shader)
    {
        Shader = shader;
        _screenSize = Raylib.GetShaderLocation(shader, "uScreenSize");
    }

    public Shader Shader { get; }

    /// <summary>The shader of that file, or null when it is missing or does not compile (the log says why).</summary>
    public static UiShader? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var shader = Raylib.LoadShaderFromMemory(null!, File.ReadAllText(path));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"[render] Interface shader {path} does not compile");
            return null;
        }

        return new UiShader(shader);
    }

    /// <summary>Sets the inputs of a quad's texture, by their names, and the screen size.</summary>
    public unsafe void Bind(UiDrawList list, in UiTexture texture, Vector2 screenSize)
    {
        if (_screenSize >= 0)
        {
            Raylib.SetShaderValue(Shader, _screenSize, screenSize, ShaderUniformDataType.Vec2);
        }

        var values = list.ShaderValues;
        foreach (var input in list.ShaderInputs(texture))
        {
            if (!_locations.TryGetValue(input.Name, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, list.TextureName(input.Name));
                _locations.Add(input.Name, location);
            }

            if (location < 0)
            {
                continue;
            }

            fixed (Vector4* first = &values[input.Start])
            {
                Raylib.SetShaderValueV(Shader, location, first, ShaderUniformDataType.Vec4, input.Count);
            }
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
