using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>What scripted drives in tests and test scenes do to built cars. Main thread only.</summary>
public static class ScriptedCars
{
    /// <summary>Puts <paramref name="car"/> level and at rest above (x, z), its wheels' lowest points <paramref name="height"/> above y = 0.</summary>
    public static void Drop(World world, Entity car, float height, float x = 0, float z = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = world.EntityManager;
        var lowest = float.MaxValue;
        foreach (var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan())
        {
            lowest = MathF.Min(lowest, manager.GetComponent<LocalTransform>(item.Wheel).Position.Y - manager.GetComponent<RadiusEcs>(item.Wheel).Value);
        }

        manager.SetComponent(car, LocalTransform.FromPosition(new Vector3(x, height - lowest, z)));
        manager.SetComponent(car, new PhysicsVelocity());

        // The wheels' matrices follow at once, so the next step's rays start where the car now is.
        var transforms = world.GetExistingSystem<TransformSystem>();
        foreach (var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan())
        {
            transforms.Compute(item.Wheel);
        }
    }

    /// <summary>The bit mask, over the car's wheel list, of the wheels in front of its origin.</summary>
    public static uint FrontWheels(EntityManager manager, Entity car)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var mask = 0u;
        var items = manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan();
        for (var i = 0; i < items.Length && i < 32; i++)
        {
            mask |= manager.GetComponent<LocalTransform>(items[i].Wheel).Position.Z > 0 ? 1u << i : 0;
        }

        return mask;
    }
}
