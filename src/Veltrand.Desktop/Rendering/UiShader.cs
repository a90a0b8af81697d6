using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.UI;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// A fragment shader of the interface over Raylib's default vertex stage (fragTexCoord runs 0..1 over the quad,
/// fragColor is the quad's colour). Its uniforms are looked up once per input name.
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

    /// <summary>Sets the four inputs starting at <paramref name="start"/> of the list, by their names, and the screen size.</summary>
    public void Bind(UiDrawList list, int start, Vector2 screenSize)
    {
        if (_screenSize >= 0)
        {
            Raylib.SetShaderValue(Shader, _screenSize, screenSize, ShaderUniformDataType.Vec2);
        }

        if (start < 0)
        {
            return;
        }

        for (var i = 0; i < 4; i++)
        {
            var name = list.ParameterNames[start + i];
            if (name == 0)
            {
                continue;
            }

            if (!_locations.TryGetValue(name, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, list.TextureName(name));
                _locations.Add(name, location);
            }

            if (location >= 0)
            {
                Raylib.SetShaderValue(Shader, location, list.Parameters[start + i], ShaderUniformDataType.Vec4);
            }
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
