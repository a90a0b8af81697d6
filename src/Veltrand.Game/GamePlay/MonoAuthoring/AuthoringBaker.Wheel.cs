/*
 * Bakes wheel units: the torque-type asset id of a WheelUnitAuthoring becomes a blob reference in
 * WheelUnitEcs, while an ArcadeWheelUnitAuthoring carries no data and leaves only a tag.
 */
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.MonoAuthoring;

public static partial class AuthoringBaker
{
    private static void BakeWheel(EntityManager manager)
    {
        Each<WheelUnitAuthoring>(manager, (e, a) =>
            Add(manager, e, new WheelUnitEcs { TorqueType = a.TorqueType.ToBlobRef<WheelTorqueTypeBlob, WheelTorqueTypeData>() }));
        Each<ArcadeWheelUnitAuthoring>(manager, (e, _) => AddTag<ArcadeWheelUnitTagEcs>(manager, e));
    }
}
