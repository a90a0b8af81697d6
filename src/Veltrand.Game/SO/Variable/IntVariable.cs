namespace Veltrand.SO.Variable;

/// <summary>A shared 32-bit signed integer.</summary>
public sealed class IntVariable : SOVariable<int>
{
}
