using System.Numerics;

namespace Veltrand.Engine.UI;

/// <summary>
/// The interface of one frame as quads in drawing order, with their clip rectangles and shader inputs; built by
/// the interface's layout pass and replayed by the renderer over the 3-D view. Texture, font and shader names
/// are kept in a table for the life of the list, so ids stay stable. Rebuilding a frame of the same shape
/// allocates nothing. Main thread only.
/// </summary>
public sealed class UiDrawList
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<string> _names = [string.Empty];
    private readonly List<UiRect> _clips = [];
    private readonly List<Vector4> _parameters = [];
    private readonly List<int> _parameterNames = [];
    private UiQuad[] _quads = new UiQuad[256];

    /// <summary>The screen the list was built for, in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }

    public int Count { get; private set; }

    public ReadOnlySpan<UiQuad> Quads => _quads.AsSpan(0, Count);

    /// <summary>Clip rectangles in screen pixels (y up), indexed by <see cref="UiQuad.Clip"/>.</summary>
    public IReadOnlyList<UiRect> Clips => _clips;

    /// <summary>Shader inputs; a shader quad's inputs start at <see cref="UiTexture.Parameters"/>, four vectors each.</summary>
    public IReadOnlyList<Vector4> Parameters => _parameters;

    /// <summary>The name id of each shader input (0: unnamed), beside <see cref="Parameters"/>.</summary>
    public IReadOnlyList<int> ParameterNames => _parameterNames;

    /// <summary>The id of a sprite, font, render texture or shader name; 0 is the empty name.</summary>
    public int IdOf(string name)
    {
        if (name.Length == 0)
        {
            return 0;
        }

        if (!_ids.TryGetValue(name, out var id))
        {
            id = _names.Count;
            _names.Add(name);
            _ids.Add(name, id);
        }

        return id;
    }

    public string TextureName(int id) => (uint)id < (uint)_names.Count ? _names[id] : string.Empty;

    public void Clear()
    {
        Count = 0;
        _clips.Clear();
        _parameters.Clear();
        _parameterNames.Clear();
    }

    public void Add(in UiQuad quad)
    {
        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[Count++] = quad;
    }

    internal int AddClip(UiRect clip)
    {
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    internal int AddParameters(ReadOnlySpan<Vector4> values, ReadOnlySpan<int> names)
    {
        for (var i = 0; i < 4; i++)
        {
            _parameters.Add(i < values.Length ? values[i] : default);
            _parameterNames.Add(i < names.Length ? names[i] : 0);
        }

        return _parameters.Count - 4;
    }
}
