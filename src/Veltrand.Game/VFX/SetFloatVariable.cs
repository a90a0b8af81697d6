using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>Writes a value (its own constant or another shared value) into a shared float, on enable, disable or every frame.</summary>
public sealed class SetFloatVariable : Component
{
#pragma warning disable IDE1006 // The designers' field names.
    [SerializeField]
    public bool triggerOnEnable;

    [SerializeField]
    public bool triggerOnDisable;

    [SerializeField]
    public bool triggerOnUpdate;

    /// <summary>Required: the shared value written.</summary>
    [SerializeField]
    public DataId<FloatVariable> floatVariable;

    [SerializeField]
    public FloatReference value = new();
#pragma warning restore IDE1006

    public void SetInfo()
    {
        if (floatVariable.Asset is { } target)
        {
            target.Value = value.Value;
        }
    }

    protected override void OnEnable()
    {
        if (triggerOnEnable)
        {
            SetInfo();
        }
    }

    protected override void OnDisable()
    {
        if (triggerOnDisable)
        {
            SetInfo();
        }
    }

    protected override void Update()
    {
        if (triggerOnUpdate)
        {
            SetInfo();
        }
    }
}
