using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// A rectangle drawn by a named shader of the renderer with up to four vector inputs (set by name; the shader reads
/// each as a uniform of that name). A renderer that lacks the shader draws the rectangle in its colour.
/// </summary>
public sealed class ShaderImage : Graphic
{
    public const int MaxInputs = 4;

    private readonly Vector4[] _values = new Vector4[MaxInputs];
    private readonly int[] _names = new int[MaxInputs];

    [SerializeField]
    public string Shader { get; set; } = string.Empty;

    /// <summary>The input names, in slot order.</summary>
    [SerializeField]
    public string[] Inputs { get; set; } = [];

    /// <summary>Sets the input of that name; an unknown name is ignored.</summary>
    public void SetVector(string name, Vector4 value)
    {
        var slot = Array.IndexOf(Inputs, name);
        if (slot is >= 0 and < MaxInputs)
        {
            _values[slot] = value;
        }
    }

    public Vector4 GetVector(string name)
    {
        var slot = Array.IndexOf(Inputs, name);
        return slot is >= 0 and < MaxInputs ? _values[slot] : default;
    }

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        var count = Math.Min(Inputs.Length, MaxInputs);
        for (var i = 0; i < MaxInputs; i++)
        {
            _names[i] = i < count ? painter.List.IdOf(Inputs[i]) : 0;
        }

        var parameters = painter.List.AddParameters(_values, _names);
        painter.Rect(rect, DrawColor, new UiTexture(UiTextureKind.Shader, painter.List.IdOf(Shader), Parameters: parameters), new UiRect(0, 0, 1, 1));
    }
}
