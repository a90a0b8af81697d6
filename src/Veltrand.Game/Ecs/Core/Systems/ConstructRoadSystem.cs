using System.Diagnostics;
using System.Numerics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Measures the usable road width at every knot once per world, by ray casts against the loaded scenery: a
/// ray down to the ground, then from half a metre above the hit to the right and to the left, each reaching as
/// far as the baked extent. A knot without ground or a wall in reach keeps its baked extent (one warning per
/// missing ray). The measured road is a copy for this world: the baked blob is shared by every world that
/// loads the track and never changes.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class ConstructRoadSystem : SystemBase
{
    /// <summary>Ground ray start above the knot, metres.</summary>
    public const float VertRayLevel = 1.0f;

    /// <summary>Ground ray end below the knot, metres.</summary>
    public const float VertRayCastDepth = 2.0f;

    /// <summary>Wall rays start this far above the ground hit, metres.</summary>
    public const float HorizRayLevel = 0.5f;

    private EntityQuery _roads = null!;

    protected override void OnCreate()
    {
        _roads = Query().WithAll<RoadEcs>().WithNone<RoadPatchedTagEcs>().Build();
        RequireForUpdate(_roads);
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<AllScenesLoadedTagEcs>();
    }

    protected override void OnUpdate()
    {
        var watch = Stopwatch.StartNew();
        var road = _roads.GetSingletonEntity();
        EntityManager.AddComponent<RoadPatchedTagEcs>(road);
        var blob = EntityManager.GetComponent<RoadEcs>(road).RoadBlob.Value;
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var knots = blob.Knots.ToArray();
        for (var i = 0; i < knots.Length; i++)
        {
            Patch(physics, ref knots[i]);
        }

        EntityManager.SetComponent(road, new RoadEcs { RoadBlob = BlobStore.Wrap(blob.WithKnots(knots)) });
        Log.Info($"RoadBlob patched in {watch.Elapsed}");
    }

    private static void Patch(PhysicsWorld physics, ref Knot knot)
    {
        var p = knot.Position;
        if (!physics.CastRay(new RaycastInput(p + new Vector3(0f, VertRayLevel, 0f), p - new Vector3(0f, VertRayCastDepth, 0f), CollisionFilter.Default), out var ground))
        {
            Log.Warning($"Cannot find ground at {p}, use default road width");
            return;
        }

        var start = ground.Position + new Vector3(0f, HorizRayLevel, 0f);
        var right = Vector3.Normalize(new Vector3(knot.PlaneDir.Z, 0f, -knot.PlaneDir.X));
        if (physics.CastRay(new RaycastInput(start, start + (right * knot.RightExtent), CollisionFilter.Default), out var wall))
        {
            knot.RightExtent = Vector3.Distance(wall.Position, start);
        }
        else
        {
            Log.Warning($"Cannot find right wall at {p}, use default road width");
        }

        if (physics.CastRay(new RaycastInput(start, start - (right * knot.LeftExtent), CollisionFilter.Default), out wall))
        {
            knot.LeftExtent = Vector3.Distance(wall.Position, start);
        }
        else
        {
            Log.Warning($"Cannot find left wall at {p}, use default road width");
        }
    }

    /// <summary>On the road entity once its extents are measured.</summary>
    public struct RoadPatchedTagEcs : IComponentData
    {
    }
}
