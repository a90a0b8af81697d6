/*
 * Averages the contact normals of a car's wheels into one unit vector stored on the car, replaced
 * at each update. DriftAssistSystem runs first in the same group, so it reads the vector before
 * this update and steers by the previous step's value.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>Each car's up vector: the mean contact normal of its wheels that have a contact, world up without any.</summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class CarUpVectorSystem : SystemBase
{
    private static readonly MathUtils.NormVec3 WorldUp = MathUtils.NormVec3.CreateFromNorm(Vector3.UnitY);

    private EntityQuery _cars = null!;
    private BufferLookup<WheelUnitRefItemEcs> _wheels;
    private ComponentLookup<CarWheelsUpVectorEcs> _upVectors;
    private ComponentLookup<GroundContactEcs> _contacts;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<WheelUnitRefItemEcs, CarWheelsUpVectorEcs>().Build();
        _wheels = GetBufferLookup<WheelUnitRefItemEcs>();
        _upVectors = GetComponentLookup<CarWheelsUpVectorEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            var sum = Vector3.Zero;
            var count = 0;
            foreach (var item in _wheels[car].AsSpan())
            {
                // Tests the contact and not the on-ground tag, so a wheel whose contact lies too
                // low to count as standing still adds its normal.
                if (_contacts.IsEnabled(item.Wheel))
                {
                    sum += _contacts.GetRefUnchecked(item.Wheel).WorldNormal;
                    count++;
                }
            }

            // Normals (0, 1, 0) and (0.6, 0.8, 0) average to (0.3, 0.9, 0), about 0.95 long, hence
            // the normalising; the count check avoids dividing by zero.
            _upVectors.GetRefUnchecked(car).Value = count > 0 ? MathUtils.NormVec3.Normalized(sum / count) : WorldUp;
        }
    }
}
