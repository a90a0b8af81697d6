using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Physics;

/// <summary>
/// Draws the bodies of a physics world as wireframes into debug lines: static bodies grey, kinematic blue,
/// dynamic orange, and the last step's contacts as short red normals. For the debug view only; it walks
/// every shape's triangles, so it is not meant for release hot paths.
/// </summary>
public sealed class PhysicsDebugDraw
{
    private static readonly Color StaticColor = new(0.55f, 0.55f, 0.55f);
    private static readonly Color KinematicColor = new(0.3f, 0.5f, 1f);
    private static readonly Color DynamicColor = new(1f, 0.6f, 0.15f);
    private static readonly Color ContactColor = Color.Red;

    private readonly Drawer _drawer = new();

    public bool DrawStatic { get; set; } = true;

    public bool DrawContacts { get; set; } = true;

    /// <summary>Adds one frame's lines for every body of <paramref name="physics"/>.</summary>
    public void Draw(PhysicsWorld physics, DebugLines lines)
    {
        _drawer.Lines = lines;
        for (var i = 0; i < physics.BodyCount; i++)
        {
            var motion = physics.GetMotion(i);
            if (motion == BodyMotion.Static && !DrawStatic)
            {
                continue;
            }

            _drawer.Color = motion switch
            {
                BodyMotion.Dynamic => DynamicColor,
                BodyMotion.Kinematic => KinematicColor,
                _ => StaticColor,
            };
            physics.RigidBodyAt(i).DebugDraw(_drawer);
        }

        if (DrawContacts)
        {
            foreach (var contact in physics.CollisionEvents)
            {
                lines.Add(contact.Point, contact.Point + (contact.Normal * 0.5f), ContactColor);
            }
        }
    }

    /// <summary>Turns Jitter2's debug triangles and segments into our lines.</summary>
    private sealed class Drawer : IDebugDrawer
    {
        public DebugLines Lines = null!;
        public Color Color;

        public void DrawSegment(in JVector pA, in JVector pB, uint color) => Lines.Add(pA.ToNumerics(), pB.ToNumerics(), Color);

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            Vector3 a = pA.ToNumerics(), b = pB.ToNumerics(), c = pC.ToNumerics();
            Lines.Add(a, b, Color);
            Lines.Add(b, c, Color);
            Lines.Add(c, a, Color);
        }
    }
}
