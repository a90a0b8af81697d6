namespace Veltrand.SO.Variable;

/// <summary>A shared 32-bit float.</summary>
public sealed class FloatVariable : SOVariable<float>
{
}
