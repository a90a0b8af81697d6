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
    private UiQuad[] _quads = new UiQuad[256];
    private Vector4[] _values = new Vector4[64];
    private UiShaderInput[] _inputs = new UiShaderInput[16];
    private int _valueCount;
    private int _inputCount;

    /// <summary>The screen the list was built for, in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }

    public int Count { get; private set; }

    public ReadOnlySpan<UiQuad> Quads => _quads.AsSpan(0, Count);

    /// <summary>Clip rectangles in screen pixels (y up), indexed by <see cref="UiQuad.Clip"/>.</summary>
    public IReadOnlyList<UiRect> Clips => _clips;

    /// <summary>The values of every shader input of the frame; see <see cref="ShaderInputs"/>.</summary>
    public ReadOnlySpan<Vector4> ShaderValues => _values.AsSpan(0, _valueCount);

    /// <summary>The inputs of a shader quad's texture, in its image's order.</summary>
    public ReadOnlySpan<UiShaderInput> ShaderInputs(in UiTexture texture) =>
        texture.Kind == UiTextureKind.Shader && texture.Parameters >= 0 && texture.Parameters + texture.InputCount <= _inputCount
            ? _inputs.AsSpan(texture.Parameters, texture.InputCount)
            : [];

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
        _valueCount = 0;
        _inputCount = 0;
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

    /// <summary>Adds one input of a shader quad; returns its index (the first one's goes into <see cref="UiTexture.Parameters"/>).</summary>
    internal int AddShaderInput(int name, ReadOnlySpan<Vector4> values)
    {
        if (_valueCount + values.Length > _values.Length)
        {
            Array.Resize(ref _values, Math.Max(_values.Length * 2, _valueCount + values.Length));
        }

        if (_inputCount == _inputs.Length)
        {
            Array.Resize(ref _inputs, _inputs.Length * 2);
        }

        values.CopyTo(_values.AsSpan(_valueCount));
        _inputs[_inputCount] = new UiShaderInput(name, _valueCount, values.Length);
        _valueCount += values.Length;
        return _inputCount++;
    }
}
