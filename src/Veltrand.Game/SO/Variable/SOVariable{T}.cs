namespace Veltrand.SO.Variable;

/// <summary>A shared value of type <typeparamref name="T"/>.</summary>
public abstract class SOVariable<T> : SOVariableBase
{
    public T Value = default!;
}
