using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Variable;

/// <summary>A float a component holds either as its own constant or through a shared <see cref="FloatVariable"/>.</summary>
public sealed class FloatReference
{
    [SerializeField]
    public bool useConstant;

    [SerializeField]
    public float constantValue;

    [SerializeField]
    public DataId<FloatVariable> variable;

    /// <summary>The constant when used, else the variable's value, else 0 when no variable is named.</summary>
    /// <exception cref="InvalidOperationException">Set without the constant and without a variable.</exception>
    public float Value
    {
        get => useConstant ? constantValue : variable.Asset?.Value ?? 0f;
        set
        {
            if (useConstant)
            {
                constantValue = value;
            }
            else
            {
                (variable.Asset ?? throw new InvalidOperationException("[so] a FloatReference without its constant needs a variable to write")).Value = value;
            }
        }
    }
}
