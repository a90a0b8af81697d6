using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>Authoring data only: which shared poses an authoring step fills for a path's offset. Does nothing at run time.</summary>
public sealed class SaveLocalTransformToSO : Component
{
#pragma warning disable IDE1006 // The designers' field names.
    [SerializeField]
    public string nameOfSO = "_Local_Offset_SDF";

    [SerializeField]
    public DataId<TransformInfoVariable> currentLocalOffset;

    [SerializeField]
    public DataId<TransformInfoVariable> forPath;
#pragma warning restore IDE1006
}
