using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// A rectangle drawn by a named shader of the renderer. Each of its <see cref="Inputs"/> is a uniform of that name:
/// a vector (<see cref="SetVector"/>, <see cref="SetFloat"/> in x) or an array of up to <see cref="MaxArrayLength"/>
/// vectors (<see cref="SetVectorArray"/>); shaders declare them all as vec4 (or vec4 arrays). Inputs never set read
/// zero. A renderer that lacks the shader draws the rectangle in its colour. Setting values allocates nothing once
/// each input has held its longest array.
/// </summary>
public sealed class ShaderImage : Graphic
{
    public const int MaxInputs = 16;

    public const int MaxArrayLength = 64;

    private string[] _inputs = [];
    private Vector4[][] _values = [];
    private int[] _lengths = [];

    [SerializeField]
    public string Shader { get; set; } = string.Empty;

    /// <summary>The input names (at most <see cref="MaxInputs"/>); changing them forgets the values.</summary>
    [SerializeField]
    public string[] Inputs
    {
        get => _inputs;
        set
        {
            _inputs = value ?? [];
            var count = Math.Min(_inputs.Length, MaxInputs);
            _values = new Vector4[count][];
            _lengths = new int[count];
            for (var i = 0; i < count; i++)
            {
                _values[i] = new Vector4[1];
                _lengths[i] = 1;
            }
        }
    }

    /// <summary>Sets the input of that name to one vector; an unknown name is ignored.</summary>
    public void SetVector(string name, Vector4 value) => SetVectorArray(name, [value]);

    /// <summary>Sets the input of that name to (value, 0, 0, 0).</summary>
    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0f, 0f, 0f));

    /// <summary>Sets the input of that name to the vectors given (at most <see cref="MaxArrayLength"/>; the rest are dropped).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        var slot = SlotOf(name);
        if (slot < 0)
        {
            return;
        }

        var count = Math.Clamp(values.Length, 1, MaxArrayLength);
        if (_values[slot].Length < count)
        {
            _values[slot] = new Vector4[count];
        }

        if (values.Length == 0)
        {
            _values[slot][0] = default;
        }
        else
        {
            values[..count].CopyTo(_values[slot]);
        }

        _lengths[slot] = count;
    }

    /// <summary>The first vector of the input of that name (zero when unknown).</summary>
    public Vector4 GetVector(string name) => SlotOf(name) is var slot and >= 0 ? _values[slot][0] : default;

    /// <summary>The vectors of the input of that name (none when unknown).</summary>
    public ReadOnlySpan<Vector4> GetVectorArray(string name) => SlotOf(name) is var slot and >= 0 ? _values[slot].AsSpan(0, _lengths[slot]) : [];

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        var list = painter.List;
        var first = -1;
        for (var i = 0; i < _values.Length; i++)
        {
            var index = list.AddShaderInput(list.IdOf(_inputs[i]), _values[i].AsSpan(0, _lengths[i]));
            first = first < 0 ? index : first;
        }

        var texture = new UiTexture(UiTextureKind.Shader, list.IdOf(Shader), Parameters: first, InputCount: _values.Length);
        painter.Rect(rect, DrawColor, texture, new UiRect(0, 0, 1, 1));
    }

    private int SlotOf(string name)
    {
        for (var i = 0; i < _values.Length; i++)
        {
            if (_inputs[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
