using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// A camera on three rings round its follow target (0 lowest, 1 middle, 2 highest), behind the target's heading:
/// <see cref="XAxis"/> turns round the target (degrees), <see cref="YAxis"/> slides from ring 0 (0) through ring 1
/// (0.5) to ring 2 (1), each driven by axes 0 and 1 of an axis provider on the same object. It looks at <see cref="VirtualCameraBase.LookAt"/> (else at the follow target).
/// </summary>
public sealed class FreeLookCamera : VirtualCameraBase
{
    private readonly FreeLookOrbit[] _orbits = [new(4.5f, 1.75f), new(2.5f, 3f), new(0.4f, 1.3f)];

    [SerializeField]
    public float FieldOfView { get; set; } = 60f;

    [SerializeField]
    public AxisState XAxis { get; set; } = new() { MinValue = -180f, MaxValue = 180f, Wrap = true };

    [SerializeField]
    public AxisState YAxis { get; set; } = new() { Value = 0.5f, MinValue = 0f, MaxValue = 1f, MaxSpeed = 2f };

    /// <summary>The three rings, lowest (0) to highest (2).</summary>
    public ReadOnlySpan<FreeLookOrbit> Orbits => _orbits;

    [SerializeField]
    public FreeLookOrbit Orbit0 { get => _orbits[0]; set => _orbits[0] = value; }

    [SerializeField]
    public FreeLookOrbit Orbit1 { get => _orbits[1]; set => _orbits[1] = value; }

    [SerializeField]
    public FreeLookOrbit Orbit2 { get => _orbits[2]; set => _orbits[2] = value; }

    /// <summary>Sets ring <paramref name="index"/> (0 to 2).</summary>
    public void SetOrbit(int index, FreeLookOrbit orbit) => _orbits[index] = orbit;

    /// <summary>The height and radius at <paramref name="y"/> (0..1) between the rings.</summary>
    public FreeLookOrbit OrbitAt(float y)
    {
        y = Math.Clamp(y, 0f, 1f);
        var (a, b, t) = y < 0.5f ? (_orbits[0], _orbits[1], y * 2f) : (_orbits[1], _orbits[2], (y - 0.5f) * 2f);
        return new FreeLookOrbit(a.Height + ((b.Height - a.Height) * t), a.Radius + ((b.Radius - a.Radius) * t));
    }

    protected override void Awake()
    {
        if (GetComponent<IAxisInputProvider>() is { } provider)
        {
            XAxis.SetInputAxisProvider(0, provider);
            YAxis.SetInputAxisProvider(1, provider);
        }
    }

    public override void UpdateCameraState(float deltaTime)
    {
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
        if (!Usable(Follow))
        {
            State = new CameraState(SceneObject.Position, SceneObject.Rotation, FieldOfView);
            return;
        }

        var orbit = OrbitAt(YAxis.Value);
        var heading = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(XAxis.Value)), CameraMath.Heading(Follow!.Rotation));
        var position = Follow.Position + Vector3.Transform(new Vector3(0f, orbit.Height, -orbit.Radius), heading);
        var target = Usable(LookAt) ? LookAt!.Position : Follow.Position;
        var rotation = (target - position).LengthSquared() > 1e-8f ? CameraMath.LookRotation(target - position, Vector3.UnitY) : heading;
        State = new CameraState(position, rotation, FieldOfView);
    }
}
