using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Spawn commands for the car builder, in the shape the spawn points issue them: one listener per batch of
/// commands, counting them, with an empty list of built cars; one command per car, carrying its description,
/// its pose (scale 1), the camera-focus flag, the listener and the car's own record. Through a command buffer.
/// </summary>
public static class CarSpawning
{
    /// <summary>A listener for <paramref name="commands"/> spawn commands.</summary>
    public static Entity CreateListener(EntityCommandBuffer buffer, int commands)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var listener = buffer.CreateEntity();
        buffer.AddBuffer<CarSpawnedItemEcs>(listener);
        buffer.AddComponent(listener, new CarSpawnPointActivationCounterEcs { Value = commands });
        return listener;
    }

    /// <summary>A command to build the car of <paramref name="desc"/> at <paramref name="position"/> (world), reported to <paramref name="listener"/>.</summary>
    public static Entity IssueCommand(EntityCommandBuffer buffer, Entity listener, RovakDesc car, in CarDesc desc, Vector3 position, Quaternion rotation, bool cameraFocus)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(car);
        var command = buffer.CreateEntity();
        buffer.AddComponent(command, new SpawnCarCommandEcs
        {
            CarDesc = desc,
            LocalTransform = LocalTransform.FromPositionRotation(position, rotation),
            CameraFocus = cameraFocus,
            Callback = new Callback(listener, null),
        });
        buffer.AddComponent(command, car);
        return command;
    }
}
