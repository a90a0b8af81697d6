/*
 * Guards the physics step and the per-wheel queries of a car against allocating managed memory
 * once they are warm. Each test builds a world with a ground and cars, repeats the work until
 * caches and lists have grown, then has Allocations.SteadyState run it again and expects 0.
 */
using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.Tests.Shared;
using static Veltrand.Engine.Tests.Physics.PhysicsTestScenes;

namespace Veltrand.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void FramesWithTwelveCarsAllocateNothingOnceWarm()
    {
        using var world = NewWorld();
        PhysicsSampleScenes.Ground(world.EntityManager);
        PhysicsSampleScenes.Cars(world.EntityManager, 12);
        // Two seconds' worth of steps at 60 a second let the cars settle and the step's storage
        // grow before measuring.
        for (var i = 0; i < 120; i++)
        {
            world.Update(Step);
        }

        Assert.Equal(0, Allocations.SteadyState(() => world.Update(Step)));
    }

    [Fact]
    public void TheQueriesAndImpulsesOfAWheelAllocateNothing()
    {
        using var world = NewWorld();
        PhysicsSampleScenes.Ground(world.EntityManager);
        var car = PhysicsSampleScenes.Cars(world.EntityManager, 1)[0];
        RunSteps(world, 30);
        var physics = PhysicsOf(world);
        // The lists are created once with room to spare and cleared in each call, so their own
        // growth stays out of the measurement.
        var hits = new List<Entity>(4);
        var sweepHits = new List<RaycastHit>(16);
        var sphere = new ColliderCastInput(Collider.Sphere(0.3f), new Vector3(0, 3, 0), new Vector3(0, -3, 0), Quaternion.Identity, CollisionFilter.Default);

        void Wheel()
        {
            var body = physics.GetBodyIndex(car);
            var contact = new Vector3(0.8f, 0, 1.4f);
            physics.CastRay(new RaycastInput(new Vector3(0.8f, 1, 1.4f), new Vector3(0.8f, -1, 1.4f), CollisionFilter.Default), out _);
            physics.CastCollider(sphere, out _);
            hits.Clear();
            physics.OverlapSphere(contact, 0.5f, CollisionFilter.Default, hits);
            physics.OverlapCapsule(contact, contact + Vector3.UnitZ, 0.5f, CollisionFilter.Default);
            sweepHits.Clear();
            physics.CastBodyCollider(body, physics.GetPosition(body), physics.GetPosition(body) + new Vector3(0, -1, 3), physics.GetRotation(body), sweepHits);
            physics.CastRay(body, new RaycastInput(new Vector3(0, 3, 0), new Vector3(0, -3, 0), CollisionFilter.Default), out _);
            var velocity = physics.GetLinearVelocity(body, contact);
            var mass = physics.GetEffectiveMass(body, contact, Vector3.UnitX);
            // Takes a tenth off the contact point's speed along x: the effective mass times the
            // wanted change is the impulse needed, so 2 m/s becomes 1.8.
            physics.ApplyImpulse(body, -Vector3.UnitX * Vector3.Dot(velocity, Vector3.UnitX) * mass * 0.1f, contact);
            // Zero impulses run these two paths without changing the motion.
            physics.ApplyLinearImpulse(body, Vector3.Zero);
            physics.ApplyAngularImpulse(body, Vector3.Zero);
        }

        for (var i = 0; i < 60; i++)
        {
            Wheel();
        }

        Assert.Equal(0, Allocations.SteadyState(Wheel));
    }
}
