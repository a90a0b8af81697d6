using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Variable;

/// <summary>An int a component holds either as its own constant or through a shared <see cref="IntVariable"/>, which is then required.</summary>
public sealed class IntReference
{
    [SerializeField]
    public bool useConstant;

    [SerializeField]
    public int constantValue;

    [SerializeField]
    public DataId<IntVariable> variable;

    /// <exception cref="InvalidOperationException">Read or set without the constant and without a variable.</exception>
    public int Value
    {
        get => useConstant ? constantValue : Variable.Value;
        set
        {
            if (useConstant)
            {
                constantValue = value;
            }
            else
            {
                Variable.Value = value;
            }
        }
    }

    private IntVariable Variable => variable.Asset ?? throw new InvalidOperationException("[so] an IntReference without its constant needs a variable");
}
