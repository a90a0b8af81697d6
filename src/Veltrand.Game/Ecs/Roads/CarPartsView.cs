/*
 * Shows built cars for inspection, partly as lasting scene objects and partly as debug lines. Draw
 * makes the whole pass and is meant to be called again each frame: the lines are added afresh on
 * every call, while a body box stays in the scene and is only moved. Placement comes from the
 * LocalToWorld matrices of the car, wheel, rim, tire and roof entities. A wheel, rim, tire or roof
 * lacking a component it needs is left out, and the rest is still drawn.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// How the car scenes show a built car: its body collider (a box mesh, and its edges in cyan), its wheel units
/// (white crosses at their pivots), rims (yellow) and tires (orange, at the tire's radius) and its roof (magenta).
/// Lines of the wheels are drawn through the body. One per scene; it keeps one body mesh per car.
/// </summary>
public sealed class CarPartsView
{
    private const int CircleSegments = 16;

    private static readonly Color BodyColor = new(0.2f, 0.45f, 0.75f);
    private static readonly Color TireColor = new(1f, 0.5f, 0f);

    /// <summary>
    /// BodyOf adds an entry when it first meets a car and finds it by entity afterwards, so a car's
    /// box is created once however often Draw runs.
    /// </summary>
    private readonly List<(Entity Car, SceneObject Body)> _bodies = [];

    /// <summary>Where the parts are drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines { get; set; } = DebugLines.Shared;

    /// <summary>Draws every car of <paramref name="cars"/>; the body meshes are children of <paramref name="owner"/>.</summary>
    public void Draw(EntityManager manager, EntityQuery cars, SceneObject owner)
    {
        // The query must select entities with LocalToWorld, PhysicsCollider and the
        // WheelUnitRefItemEcs buffer, since these are read unchecked; the roof is optional and
        // tested below.
        foreach (var car in cars)
        {
            var pose = manager.GetComponent<LocalToWorld>(car).Value;
            DrawBody(car, manager.GetComponent<PhysicsCollider>(car), pose, owner);
            foreach (ref readonly var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan())
            {
                DrawWheel(manager, item.Wheel);
            }

            // The order matters: the roof entity can be read only once the car is known to have
            // CarRoofEcs, and only then can that entity be asked for its pose.
            if (manager.HasComponent<CarRoofEcs>(car) && manager.HasComponent<LocalToWorld>(manager.GetComponent<CarRoofEcs>(car).Roof))
            {
                var roof = manager.GetComponent<LocalToWorld>(manager.GetComponent<CarRoofEcs>(car).Roof).Value;
                Square(roof.Translation, Vector3.TransformNormal(Vector3.UnitX, roof), Vector3.TransformNormal(Vector3.UnitZ, roof), 0.5f, Color.Magenta);
            }
        }
    }

    private void DrawBody(Entity car, PhysicsCollider collider, Matrix4x4 pose, SceneObject owner)
    {
        // IsCreated comes first because the collider's kind can be read only from a created blob.
        // Other shapes get neither mesh nor edges.
        if (!collider.Value.IsCreated || collider.Value.Value.Kind != ColliderKind.Box)
        {
            return;
        }

        var box = collider.Value.Value;
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: turn the
        // box, shift it to its centre in the car, then place it with the car.
        var center = Matrix4x4.CreateFromQuaternion(box.Orientation) * Matrix4x4.CreateTranslation(box.Center) * pose;
        var body = BodyOf(car, box.Size, owner);
        // The mesh already has the box's size, so the scale is dropped here; the edges below go
        // through the full matrix instead.
        Matrix4x4.Decompose(center, out _, out var rotation, out var position);
        body.SetPositionAndRotation(position, rotation);
        var h = box.Size * 0.5f;
        // i / 4 picks the axis an edge runs along and the two low bits pick the signs on the other
        // two. For i = 6 the axis is 1 (y), a = -1 and b = 1, so the edge runs from (-h.X, -h.Y,
        // h.Z) to (-h.X, h.Y, h.Z).
        for (var i = 0; i < 12; i++)
        {
            // The twelve edges: four along each axis.
            var axis = i / 4;
            var a = (i & 1) == 0 ? -1f : 1f;
            var b = (i & 2) == 0 ? -1f : 1f;
            var start = axis switch { 0 => new Vector3(-h.X, a * h.Y, b * h.Z), 1 => new Vector3(a * h.X, -h.Y, b * h.Z), _ => new Vector3(a * h.X, b * h.Y, -h.Z) };
            var end = axis switch { 0 => start with { X = h.X }, 1 => start with { Y = h.Y }, _ => start with { Z = h.Z } };
            Lines.Add(Vector3.Transform(start, center), Vector3.Transform(end, center), Color.Cyan, depthTest: false);
        }
    }

    private void DrawWheel(EntityManager manager, Entity wheel)
    {
        if (!manager.HasComponent<LocalToWorld>(wheel) || !manager.HasComponent<WheelUnitEcs>(wheel))
        {
            return;
        }

        var pivot = manager.GetComponent<LocalToWorld>(wheel).Value;
        // Without a RadiusEcs the wheel is drawn at 0.3, which gives a rim circle of 0.195.
        var radius = manager.HasComponent<RadiusEcs>(wheel) ? manager.GetComponent<RadiusEcs>(wheel).Value : 0.3f;
        var p = pivot.Translation;
        foreach (var axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
        {
            var arm = Vector3.TransformNormal(axis, pivot) * 0.15f;
            Lines.Add(p - arm, p + arm, Color.White, depthTest: false);
        }

        var rim = manager.GetComponent<WheelUnitEcs>(wheel).Visual;
        if (manager.HasComponent<LocalToWorld>(rim))
        {
            var rimPose = manager.GetComponent<LocalToWorld>(rim).Value;
            Circle(rimPose, radius * 0.65f, Color.Yellow);
            // The tire is taken from element 1 of the rim's group, so the length is tested before
            // indexing; a rim with a shorter group shows only its own circle.
            if (manager.HasBuffer<LinkedEntityGroup>(rim) && manager.GetBuffer<LinkedEntityGroup>(rim).Length > 1
                && manager.GetBuffer<LinkedEntityGroup>(rim)[1].Value is var tire && manager.HasComponent<LocalToWorld>(tire))
            {
                Circle(manager.GetComponent<LocalToWorld>(tire).Value, radius, TireColor);
            }
        }
    }

    // A wheel turns about its x axis: its circle lies in its y-z plane.
    private void Circle(Matrix4x4 pose, float radius, Color color)
    {
        var center = pose.Translation;
        // TransformNormal leaves out the translation but keeps any scale in the pose, so a scaled
        // part gets a scaled circle.
        var up = Vector3.TransformNormal(Vector3.UnitY, pose);
        var forward = Vector3.TransformNormal(Vector3.UnitZ, pose);
        // This is the point at angle zero, so the loop starts at 1. Step 4 of 16 is a quarter turn
        // and lands on the forward axis; step 16 is a full turn and closes the circle.
        var previous = center + (up * radius);
        for (var k = 1; k <= CircleSegments; k++)
        {
            var angle = k * MathF.Tau / CircleSegments;
            var point = center + (radius * ((MathF.Cos(angle) * up) + (MathF.Sin(angle) * forward)));
            Lines.Add(previous, point, color, depthTest: false);
            previous = point;
        }
    }

    private void Square(Vector3 center, Vector3 right, Vector3 forward, float half, Color color)
    {
        var r = right * half;
        var f = forward * half;
        Lines.Add(center - r - f, center + r - f, color, depthTest: false);
        Lines.Add(center + r - f, center + r + f, color, depthTest: false);
        Lines.Add(center + r + f, center - r + f, color, depthTest: false);
        Lines.Add(center - r + f, center - r - f, color, depthTest: false);
    }

    /// <summary>
    /// The size counts only when the box is created; later calls for the same car return the
    /// existing object.
    /// </summary>
    private SceneObject BodyOf(Entity car, Vector3 size, SceneObject owner)
    {
        foreach (var (known, body) in _bodies)
        {
            if (known == car)
            {
                return body;
            }
        }

        var created = owner.CreateChild("body");
        var renderer = created.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(size);
        renderer.Color = BodyColor;
        _bodies.Add((car, created));
        return created;
    }
}
