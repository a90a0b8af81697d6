namespace Veltrand.SO.Variable;

/// <summary>A shared pair of values; no concrete value type uses it.</summary>
public abstract class SOVariable<T, V> : SOVariableBase
{
    public T Value = default!;

    public V Value1 = default!;
}
