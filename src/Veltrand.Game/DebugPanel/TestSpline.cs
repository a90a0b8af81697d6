using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>
/// Shows the splines of the container on its object in a developer scene: per curve, <see cref="Approx"/> green
/// spheres of debug lines at evenly spaced t, largest in the middle of the curve and of radius 0 at its ends.
/// </summary>
public sealed class TestSpline : Component
{
    private static readonly Color Green = new(0f, 1f, 0f);

    [SerializeField]
    private int _approx = 30;

    private readonly List<(Vector3 Position, float Radius)> _spheres = [];
    private SplineContainer? _splines;

    public int Approx
    {
        get => _approx;
        set => _approx = value;
    }

    /// <summary>Adds the spheres of every curve of every spline to <paramref name="into"/>, in world space.</summary>
    public void CollectSpheres(List<(Vector3 Position, float Radius)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_splines == null || _approx < 2)
        {
            return;
        }

        foreach (var spline in _splines.Splines)
        {
            for (var c = 0; c < spline.CurveCount; c++)
            {
                var curve = spline.GetCurve(c);
                for (var i = 0; i < _approx; i++)
                {
                    var t = i / (float)(_approx - 1);
                    into.Add((SceneObject.TransformPoint(curve.EvaluatePosition(t)), (0.5f - MathF.Abs(t - 0.5f)) * 2f));
                }
            }
        }
    }

    protected override void Awake()
    {
        _splines = GetComponent<SplineContainer>();
        if (_splines == null)
        {
            Log.Error($"[TestSpline] '{SceneObject.Name}' has no {nameof(SplineContainer)}; nothing is drawn");
        }
    }

    protected override void Update()
    {
        _spheres.Clear();
        CollectSpheres(_spheres);
        foreach (var (position, radius) in _spheres)
        {
            CarDebug.DrawSphere(position, radius, Green);
        }
    }
}
