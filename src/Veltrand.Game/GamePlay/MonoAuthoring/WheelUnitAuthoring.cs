using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A wheel unit template; bakes to WheelUnitEcs with its torque type.
/// </summary>
public sealed class WheelUnitAuthoring : WheelUnitBaseAuthoring
{
    /// <summary>The wheel's torque-type data asset.</summary>
    public DataId<WheelTorqueTypeData> TorqueType;
}
