using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Moves each entity with a teleport request, and the entities linked to it, by the change from its world pose
/// to the requested one, and stops them; then the request goes. Each linked entity gets the same change in its
/// own frame; a parented one is not moved (it follows its parent), nor is anything without a local transform.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class TeleportSystem : SystemBase
{
    private EntityQuery _requests = null!;
    private ComponentLookup<TeleportObjectEcs> _teleports;
    private ComponentLookup<LocalToWorld> _worldPoses;
    private ComponentLookup<LocalTransform> _localPoses;
    private ComponentLookup<Parent> _parents;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private BufferLookup<LinkedEntityGroup> _linked;

    protected override void OnCreate()
    {
        _requests = Query().WithAll<TeleportObjectEcs, LocalToWorld>().Build();
        _teleports = GetComponentLookup<TeleportObjectEcs>();
        _worldPoses = GetComponentLookup<LocalToWorld>();
        _localPoses = GetComponentLookup<LocalTransform>();
        _parents = GetComponentLookup<Parent>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _linked = GetBufferLookup<LinkedEntityGroup>();
    }

    protected override void OnUpdate()
    {
        if (_requests.IsEmpty)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var entity in _requests)
        {
            var current = _worldPoses[entity];
            var target = _teleports[entity].TargetPosition;
            var inverse = Quaternion.Inverse(current.Rotation);
            Move(entity, inverse * target.Rotation, Vector3.Transform(target.Position - current.Position, inverse));
            buffer.RemoveComponent<TeleportObjectEcs>(entity);
        }

        buffer.Playback();
    }

    private void Move(Entity entity, Quaternion rotation, Vector3 offset)
    {
        if (_parents.HasComponent(entity) || !_localPoses.HasComponent(entity))
        {
            return;
        }

        ref var local = ref _localPoses[entity];
        local.Position += Vector3.Transform(offset, local.Rotation);
        local.Rotation *= rotation;
        if (_linked.HasBuffer(entity))
        {
            var group = _linked[entity];
            for (var i = 1; i < group.Length; i++)
            {
                if (group[i].Value != entity)
                {
                    Move(group[i].Value, rotation, offset);
                }
            }
        }

        if (_velocities.HasComponent(entity))
        {
            _velocities[entity] = default;
        }
    }
}
