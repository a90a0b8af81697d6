using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Reworks the engine's own contacts against the ground before the solver: for each contact with a body of the
/// ground categories, a short ray at that body alone, through the contact point along the contact normal, finds the
/// ground's surface there; its outward normal replaces the contact's, and a contact whose ray finds no surface is
/// switched off. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(BuildPhysicsWorldSystem))]
public sealed class FixContactNormalsSystem : SystemBase
{
    /// <summary>Metres by which the ray reaches past the contact on each side.</summary>
    public const float Margin = 0.01f;

    private readonly ContactsJob _job = new();
    private PhysicsWorld? _hooked;

    protected override void OnCreate()
    {
        RequireForUpdate<GameSettingsEcs>();
        RequireForUpdate<PhysicsWorldSingleton>();
    }

    protected override void OnUpdate()
    {
        var world = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        _job.GroundMask = EntityManager.GetSingleton<GameSettingsEcs>().GroundLayerMask;
        _job.World = world;
        if (_hooked != world)
        {
            Unhook();
            world.AddContactHook(_job);
            _hooked = world;
        }
    }

    protected override void OnStopRunning() => Unhook();

    protected override void OnDestroy() => Unhook();

    private void Unhook()
    {
        _hooked?.RemoveContactHook(_job);
        _hooked = null;
    }

    /// <summary>The contact hook: what it needs of the step, set by each update.</summary>
    public sealed class ContactsJob : IContactHook
    {
        /// <summary>Physics categories of the ground.</summary>
        public uint GroundMask { get; set; }

        /// <summary>The step's physics world, read only.</summary>
        public PhysicsWorld? World { get; set; }

        public void OnContact(ref ContactPoint contact)
        {
            if (contact.Disabled || World is not { } world)
            {
                return;
            }

            // The engine pairs bodies in no fixed order: the ground may be either one. The normal points from A
            // to B; turned to point out of the ground, towards the other body.
            var groundIsB = IsGround(world, contact.EntityB);
            if (!groundIsB && !IsGround(world, contact.EntityA))
            {
                return;
            }

            var ground = world.GetBodyIndex(groundIsB ? contact.EntityB : contact.EntityA);
            var point = groundIsB ? contact.PointB : contact.PointA;
            var outward = groundIsB ? -contact.Normal : contact.Normal;

            // From the other body's side of the contact, a margin beyond it, to a margin past the ground's face;
            // cast from its end outside the ground, so that what it meets is that face, whose normal points out.
            var distance = -contact.Penetration;
            var margin = distance >= 0 ? Margin : -Margin;
            var start = point + (outward * (distance + margin));
            var end = point - (outward * margin);
            var (from, to) = distance >= 0 ? (start, end) : (end, start);
            if (!world.CastRay(ground, new RaycastInput(from, to, CollisionFilter.Default), out var hit) || hit.SurfaceNormal == Vector3.Zero)
            {
                contact.Disabled = true;
                return;
            }

            contact.Normal = groundIsB ? -hit.SurfaceNormal : hit.SurfaceNormal;
        }

        private bool IsGround(PhysicsWorld world, Entity entity)
        {
            var body = world.GetBodyIndex(entity);
            return body >= 0 && world.GetCollider(body) is { } collider && (collider.Filter.BelongsTo & GroundMask) != 0;
        }
    }
}
