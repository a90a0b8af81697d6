using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// What a shader of the renderer draws with: named vectors, vector arrays and textures (by <see cref="ShaderProperty"/>
/// id or name). A shader reads every vector property as a vec4 uniform of its name and an array as a vec4 array;
/// numbers go in x. Properties never set read zero (or no texture). <see cref="Material(Material)"/> makes an
/// instance of its own, so one user's values never reach another sharing the same source. Setting values allocates
/// nothing once each property has held its longest array. Main thread only.
/// </summary>
public sealed class Material
{
    private readonly List<int> _vectorIds = [];
    private readonly List<Vector4[]> _vectors = [];
    private readonly List<int> _lengths = [];
    private readonly List<int> _textureIds = [];
    private readonly List<Texture?> _textures = [];

    /// <param name="shader">The shader's name, as the renderer finds it.</param>
    public Material(string shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>'s shader and values; later changes of either leave the other as it is.</summary>
    public Material(Material source)
        : this(source?.Shader ?? throw new ArgumentNullException(nameof(source)))
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Shader { get; private set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>How many vector properties (single or arrays) are set.</summary>
    public int VectorCount => _vectorIds.Count;

    /// <summary>How many texture properties are set (a null texture counts).</summary>
    public int TextureCount => _textureIds.Count;

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => SetVectorArray(id, new ReadOnlySpan<Vector4>(in value));

    /// <summary>Sets (value, 0, 0, 0).</summary>
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.PropertyToId(name), value);

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0f, 0f, 0f));

    /// <summary>Sets (value, 0, 0, 0): shaders read counts as floats.</summary>
    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(ShaderProperty.PropertyToId(name), values);

    /// <summary>Copies <paramref name="values"/> in; an empty span sets one zero vector.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        var slot = _vectorIds.IndexOf(id);
        var count = Math.Max(1, values.Length);
        if (slot < 0)
        {
            slot = _vectorIds.Count;
            _vectorIds.Add(id);
            _lengths.Add(count);
            if (slot == _vectors.Count)
            {
                _vectors.Add(new Vector4[count]);
            }
        }

        if (_vectors[slot].Length < count)
        {
            _vectors[slot] = new Vector4[count];
        }

        var storage = _vectors[slot];
        if (values.IsEmpty)
        {
            storage[0] = default;
        }
        else
        {
            values.CopyTo(storage);
        }

        _lengths[slot] = count;
    }

    public Vector4 GetVector(string name) => GetVector(ShaderProperty.PropertyToId(name));

    /// <summary>The first vector of the property (zero when never set).</summary>
    public Vector4 GetVector(int id) => _vectorIds.IndexOf(id) is var slot and >= 0 ? _vectors[slot][0] : default;

    public float GetFloat(string name) => GetVector(name).X;

    public float GetFloat(int id) => GetVector(id).X;

    public ReadOnlySpan<Vector4> GetVectorArray(string name) => GetVectorArray(ShaderProperty.PropertyToId(name));

    /// <summary>The vectors of the property (none when never set).</summary>
    public ReadOnlySpan<Vector4> GetVectorArray(int id) => _vectorIds.IndexOf(id) is var slot and >= 0 ? _vectors[slot].AsSpan(0, _lengths[slot]) : [];

    /// <summary>The vector property at <paramref name="index"/> (0 up to <see cref="VectorCount"/>), for the renderer.</summary>
    public ReadOnlySpan<Vector4> VectorAt(int index, out int id)
    {
        id = _vectorIds[index];
        return _vectors[index].AsSpan(0, _lengths[index]);
    }

    public bool HasProperty(int id) => _vectorIds.Contains(id) || _textureIds.Contains(id);

    public void SetTexture(string name, Texture? texture) => SetTexture(ShaderProperty.PropertyToId(name), texture);

    public void SetTexture(int id, Texture? texture)
    {
        var slot = _textureIds.IndexOf(id);
        if (slot < 0)
        {
            _textureIds.Add(id);
            _textures.Add(texture);
        }
        else
        {
            _textures[slot] = texture;
        }
    }

    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.PropertyToId(name));

    public Texture? GetTexture(int id) => _textureIds.IndexOf(id) is var slot and >= 0 ? _textures[slot] : null;

    /// <summary>The texture property at <paramref name="index"/> (0 up to <see cref="TextureCount"/>), for the renderer.</summary>
    public Texture? TextureAt(int index, out int id)
    {
        id = _textureIds[index];
        return _textures[index];
    }

    /// <summary>Takes <paramref name="source"/>'s shader and values in place of its own, reusing its storage.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Shader = source.Shader;
        _vectorIds.Clear();
        _lengths.Clear();
        for (var i = 0; i < source._vectorIds.Count; i++)
        {
            var length = source._lengths[i];
            if (i == _vectors.Count)
            {
                _vectors.Add(new Vector4[length]);
            }
            else if (_vectors[i].Length < length)
            {
                _vectors[i] = new Vector4[length];
            }

            source._vectors[i].AsSpan(0, length).CopyTo(_vectors[i]);
            _vectorIds.Add(source._vectorIds[i]);
            _lengths.Add(length);
        }

        // Storage past the source's count stays for later copies; only the ids say what is set.
        _textureIds.Clear();
        _textures.Clear();
        _textureIds.AddRange(source._textureIds);
        _textures.AddRange(source._textures);
    }
}
