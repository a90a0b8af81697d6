using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Scenes;
using Veltrand.UI.Minimap;

namespace Veltrand.DebugPanel;

/// <summary>
/// Drives a minimap without a race: when it starts, hands the curves of <see cref="SplineContainer"/>'s first spline
/// to <see cref="MinimapRenderer"/> at 256 pixels; every frame, the positions of <see cref="Enemies"/> (in order), the
/// player's position and its heading in degrees. The renderer throttles and draws. A frame allocates nothing.
/// </summary>
public sealed class MinimapSceneController : Component
{
    private Vector3[] _enemyPositions = [];

    [SerializeField]
    public RoadSplineContainer? SplineContainer { get; set; }

    [SerializeField]
    public MinimapRenderer? MinimapRenderer { get; set; }

    [SerializeField]
    public SceneObject[] Enemies { get; set; } = [];

    [SerializeField]
    public SceneObject? Player { get; set; }

    protected override void Start()
    {
        if (SplineContainer is null || MinimapRenderer is null)
        {
            throw new InvalidOperationException($"[minimap] {Name}: needs its spline container and its minimap renderer");
        }

        var spline = SplineContainer.Splines[0];
        var curves = new BezierCurve[spline.CurveCount];
        for (var i = 0; i < curves.Length; i++)
        {
            curves[i] = spline.GetCurve(i);
        }

        MinimapRenderer.Initialize(curves, 256);
        _enemyPositions = new Vector3[Enemies.Length];
    }

    protected override void Update()
    {
        if (MinimapRenderer is not { IsDestroyed: false } renderer)
        {
            return;
        }

        for (var i = 0; i < _enemyPositions.Length; i++)
        {
            _enemyPositions[i] = Enemies[i].Position;
        }

        var player = Player?.Position ?? Vector3.Zero;
        var yaw = Player?.Rotation.GetYaw() ?? 0f;
        renderer.UpdateMinimap(_enemyPositions, player, yaw);
    }
}
