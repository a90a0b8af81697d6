using System.Numerics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>
/// A scripted car of a developer scene: moves its object along the first spline of <see cref="SplineContainer"/> at
/// <see cref="Speed"/> metres a second from <see cref="StartDistance"/> metres, <see cref="Lane"/> metres right of the line,
/// facing the way it goes, and turns back at either end. Frame time drives it, so fixed frames repeat it exactly.
/// </summary>
public sealed class RoadFollower : Component
{
    private float[] _ends = [];
    private RoadSpline? _spline;
    private float _distance;
    private float _direction = 1f;

    [SerializeField]
    public RoadSplineContainer? SplineContainer { get; set; }

    [SerializeField]
    public float Speed { get; set; } = 20f;

    [SerializeField]
    public float StartDistance { get; set; }

    [SerializeField]
    public float Lane { get; set; }

    protected override void Awake()
    {
        _spline = SplineContainer?.Splines[0] ?? throw new InvalidOperationException($"[roadfollower] {Name}: needs its spline container");
        _ends = new float[_spline.CurveCount];
        var length = 0f;
        for (var i = 0; i < _ends.Length; i++)
        {
            length += _spline.GetCurve(i).ApproximateLength();
            _ends[i] = length;
        }

        _distance = Math.Clamp(StartDistance, 0f, length);
        Place();
    }

    protected override void Update()
    {
        if (_ends.Length == 0)
        {
            return;
        }

        var length = _ends[^1];
        _distance += Speed * _direction * Time.DeltaTime;
        if (_distance > length || _distance < 0f)
        {
            _direction = -_direction;
            _distance = Math.Clamp(_distance, 0f, length);
        }

        Place();
    }

    private void Place()
    {
        if (_spline is null || _ends.Length == 0)
        {
            return;
        }

        var index = 0;
        while (index < _ends.Length - 1 && _ends[index] < _distance)
        {
            index++;
        }

        var start = index == 0 ? 0f : _ends[index - 1];
        var t = Math.Clamp((_distance - start) / Math.Max(1e-3f, _ends[index] - start), 0f, 1f);
        var curve = _spline.GetCurve(index);
        var tangent = curve.EvaluateTangent(t) * _direction;
        var flat = new Vector3(tangent.X, 0f, tangent.Z);
        var forward = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var position = curve.EvaluatePosition(t) + (right * Lane * _direction);
        SceneObject.SetPositionAndRotation(position, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(forward.X, forward.Z), 0f, 0f));
    }
}
