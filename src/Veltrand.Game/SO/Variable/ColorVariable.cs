using Veltrand.Engine.Rendering;

namespace Veltrand.SO.Variable;

/// <summary>A shared high-dynamic-range colour: four floats that may exceed 1. Its own <see cref="Value"/> hides the inherited one.</summary>
public sealed class ColorVariable : SOVariable<Color>
{
    public new Color Value = Color.White;
}
