using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

public sealed partial class BuildCarSystem
{
    /// <summary>
    /// The car body (no parent, at the spawn pose) with its record, its set-up values, its roof and its wheels,
    /// from the templates <see cref="ResolveTemplates"/> found. Everything through <paramref name="buffer"/>.
    /// </summary>
    private Entity CreateCar(EntityCommandBuffer buffer, in SpawnCarCommandEcs command, CarBlob car, RovakDesc record, in CarBuilderSettingsEcs builder, BlobRef<WheelTorqueTypeBlob> noneTorque)
    {
        var spawn = command.LocalTransform;
        var carEntity = InstantiatePrefab(buffer, _chassisTemplate, Entity.Null);
        AddCarComponents(buffer, carEntity, record);
        buffer.AddComponent(carEntity, spawn);
        buffer.AddComponent(carEntity, new LocalToWorld(spawn.ToMatrix()));
        buffer.AddComponent(carEntity, new SetupCarInstanceEcs
        {
            CarDesc = command.CarDesc,
            CarId = command.CarDesc.CarId,
            Mass = car.Mass,
            ChassisBody = carEntity,
            Callback = command.Callback,
        });

        if (!_roofTemplate.IsNull)
        {
            // The roof has no parent, and a roof mover writes it as world values: it starts where its template
            // puts it on the car, and goes with the car.
            var roof = InstantiatePrefab(buffer, _roofTemplate, Entity.Null);
            var pose = Combine(spawn, EntityManager.HasComponent<LocalTransform>(_roofTemplate) ? EntityManager.GetComponent<LocalTransform>(_roofTemplate) : LocalTransform.Identity);
            buffer.AddComponent(roof, pose);
            buffer.AddComponent(roof, new LocalToWorld(pose.ToMatrix()));
            buffer.AppendToBuffer(carEntity, new LinkedEntityGroup(roof));
            buffer.AddComponent(carEntity, new CarRoofEcs { Roof = roof, Height = 2f });
        }

        AddWheels(buffer, carEntity, car, command.CarDesc, builder, noneTorque, spawn);
        return carEntity;
    }

    /// <summary>
    /// One wheel unit per socket, in socket order, under the car, each with its rim (under the car) and the rim's
    /// tire (under the rim). The unit's pivot and the rim's centre are both offset in the car's frame, outward on
    /// either side: the rim by the axle's (or rim site's) offset, the pivot by the steering joint's on top.
    /// </summary>
    private void AddWheels(EntityCommandBuffer buffer, Entity carEntity, CarBlob car, in CarDesc desc, in CarBuilderSettingsEcs builder, BlobRef<WheelTorqueTypeBlob> noneTorque, LocalTransform spawn)
    {
        var spawnMatrix = spawn.ToMatrix();
        var count = Math.Min(car.Wheels.Length, Veltrand.Core.CarConstants.MaxWheelsCount);
        var maxSteer = 0f;
        for (var i = 0; i < count; i++)
        {
            var socket = car.Wheels[i];
            ref readonly var parts = ref _parts[i];
            var axle = parts.Axle;
            var q = socket.LocalTransform;
            var offset = RimOffset(car, parts, socket.Axle);
            var height = SuspensionHeight(car, axle);
            var joint = axle.SteeringJointOffset ?? 0f;
            var angle = axle.SteeringAngle;
            var right = q.Position.X > 0;
            var side = right ? 1f : -1f;

            var wheel = InstantiatePrefab(buffer, angle > 0 ? builder.SteeringWheelUnitPrefab : builder.WheelUnitPrefab, carEntity);
            buffer.AppendToBuffer(carEntity, new LinkedEntityGroup(wheel));
            buffer.AddComponent(wheel, new IndexEcs { Value = i });
            var wheelLocal = new LocalTransform { Position = q.Position + new Vector3(side * (offset + joint), height, 0f), Rotation = q.Rotation, Scale = q.Scale };
            buffer.AddComponent(wheel, wheelLocal);
            buffer.AddComponent(wheel, new LocalToWorld(wheelLocal.ToMatrix() * spawnMatrix));
            buffer.AddComponent(wheel, new RadiusEcs { Value = parts.Tire.Radius });
            if (angle > 0)
            {
                buffer.AddComponent(wheel, new SteeringAngleEcs { Value = 0f });
                buffer.AddComponent(wheel, new MaxSteeringAngleEcs { Value = angle });
                maxSteer = MathF.Max(maxSteer, angle);
            }
            else
            {
                buffer.AddComponent<DriftingAxleTagEcs>(wheel);
            }

            if (axle.ConnectedToHandbrake)
            {
                buffer.AddComponent<IsConnectedToHandbrakeTagEcs>(wheel);
            }

            var rim = InstantiatePrefab(buffer, _rimTemplates[i], carEntity);
            buffer.AppendToBuffer(wheel, new LinkedEntityGroup(rim));
            buffer.AddComponent(rim, new WheelVisualEcs { RotationAngle = 0f });
            buffer.AddComponent(rim, new LocalTransform { Position = q.Position + new Vector3(side * offset, height, 0f), Rotation = q.Rotation, Scale = q.Scale });

            var tire = InstantiatePrefab(buffer, _tireTemplates[i], rim);
            buffer.AppendToBuffer(rim, new LinkedEntityGroup(tire));

            var torque = axle.TorqueType ? axle.TorqueType : noneTorque;
            buffer.AppendToBuffer(carEntity, new WheelUnitRefItemEcs { Wheel = wheel, Axle = socket.Axle, MaxSteeringAngle = angle, TorqueType = torque });
            buffer.AddComponent(wheel, new SetupWheelUnitInstanceEcs
            {
                Index = i,
                Axle = socket.Axle,
                CarDesc = desc,
                Car = carEntity,
                CarWheelsCount = count,
                IsRightSided = right,
                IsConnectedToHandbrake = axle.ConnectedToHandbrake,
                MaxSteeringAngle = angle,
                TorqueType = torque,
                Width = parts.Tire.Width,
                PivotShift = side * joint,
                Visual = rim,
                TireId = parts.TireId,
                RimId = parts.RimId,
                FrictionMul = axle.FrictionMul,
                BrakeMul = axle.BrakeMul,
            });
        }

        buffer.AddComponent(carEntity, new MaxSteeringAngleEcs { Value = maxSteer });
    }

    /// <summary>An instance of <paramref name="template"/>, under <paramref name="parent"/> unless that is null.</summary>
    private static Entity InstantiatePrefab(EntityCommandBuffer buffer, Entity template, Entity parent)
    {
        var instance = buffer.Instantiate(template);
        if (!parent.IsNull)
        {
            buffer.AddComponent(instance, new Parent(parent));
        }

        return instance;
    }

    /// <summary>Attaches the car's own record: the very object the command carried.</summary>
    private static void AddCarComponents(EntityCommandBuffer buffer, Entity carEntity, RovakDesc record) =>
        buffer.AddComponent(carEntity, record);

    /// <summary>
    /// The rim's outward offset: the axle's, unless the car's rim-site map has an entry for the rim's site
    /// (the first one), whose offset holds unless one of its axle modifiers for this axle sets another (the last).
    /// </summary>
    private static float RimOffset(CarBlob car, in WheelParts parts, BlobRef<WheelAxleBlob> socketAxle)
    {
        var offset = parts.Axle.OffsetX;
        var site = parts.Rim.RimSite;
        if (site.IsNull)
        {
            return offset;
        }

        foreach (var entry in car.RimSiteMap)
        {
            if (entry.RimSite.Guid != site.Guid)
            {
                continue;
            }

            offset = entry.OffsetX;
            foreach (var mod in entry.AxleMods)
            {
                if (!socketAxle.IsNull && mod.Axle.Guid == socketAxle.Guid && mod.OffsetX is { } modOffset)
                {
                    offset = modOffset;
                }
            }

            break;
        }

        return offset;
    }

    /// <summary>The axle's own suspension height, else its suspension's, else the car's default suspension's.</summary>
    private static float SuspensionHeight(CarBlob car, CarBlob.WheelAxleParameters axle)
    {
        if (axle.SuspensionHeight is { } height)
        {
            return height;
        }

        var suspension = (axle.Suspension ? axle.Suspension : car.DefaultSuspension).ResolveBlob();
        return suspension.IsCreated ? suspension.Value.Height : 0f;
    }

    /// <summary><paramref name="local"/> taken from its parent's frame into the world through <paramref name="parent"/>.</summary>
    private static LocalTransform Combine(LocalTransform parent, LocalTransform local) => new()
    {
        Position = parent.TransformPoint(local.Position),
        Rotation = Quaternion.Normalize(Quaternion.Concatenate(local.Rotation, parent.Rotation)),
        Scale = parent.Scale * local.Scale,
    };
}
