using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.CoreGamePlay;

/// <summary>
/// A corner circle of the racing line, placed by the track's designers, one per corner: the circle's centre is
/// the entity's world position. Without a manual snap point the circle is tied to the road where it meets it;
/// with one, through <see cref="SnapPoint"/> (and, as a check, <see cref="SnapPoint2"/>). Disable the component
/// to leave the corner out.
/// </summary>
public sealed class RaceCornerCircle : IComponentData, IEnableableComponent
{
    /// <summary>Metres.</summary>
    public float _radius = 30f;

    public bool ManualSnapPoint;

    /// <summary>Local to the circle's entity.</summary>
    public Vector3 SnapPoint = new(0f, 0f, 30f);

    public bool _manualSnapPoint2;

    /// <summary>Local to the circle's entity.</summary>
    public Vector3 SnapPoint2 = new(30f, 0f, 0f);

    /// <summary>Editor drawing only.</summary>
    public bool ShowGizmos;

    /// <summary>The object's name, for messages (scene files write the entity's name here).</summary>
    public string Name = string.Empty;

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    /// <summary>True only when both snap flags are set.</summary>
    public bool ManualSnapPoint2 => _manualSnapPoint2 && ManualSnapPoint;

    /// <summary><see cref="SnapPoint"/> in world space, for the circle's world transform <paramref name="localToWorld"/>.</summary>
    public Vector3 GlobalSnapPoint(in Matrix4x4 localToWorld) => Vector3.Transform(SnapPoint, localToWorld);

    /// <summary><see cref="SnapPoint2"/> in world space.</summary>
    public Vector3 GlobalSnapPoint2(in Matrix4x4 localToWorld) => Vector3.Transform(SnapPoint2, localToWorld);
}
