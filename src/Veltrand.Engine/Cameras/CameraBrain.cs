using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// Sits beside the scene's <see cref="Rendering.Camera"/> and shows the rig: after every late update (so after the
/// components that move the cameras' targets) it picks the live virtual camera of highest priority, the newest on
/// a tie, works out its state, blends over <see cref="BlendTime"/> from what it showed before when the pick changes,
/// adds the playing shakes and writes pose and field of view to the camera. With no live virtual camera the camera
/// is left as it is. A frame allocates nothing.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Where in the late-update phase the brain runs: after the scene components (order 0).</summary>
    public const int LateUpdateOrder = 100;

    private IDisposable? _registration;
    private Camera? _camera;
    private VirtualCameraBase? _blendFrom;
    private CameraState _blendFromState;
    private float _blendElapsed;
    private bool _blending;

    /// <summary>Seconds of a blend between two cameras; 0 cuts.</summary>
    [SerializeField]
    public float BlendTime { get; set; } = 0.5f;

    [SerializeField]
    public Ease BlendEase { get; set; } = Ease.InOutCubic;

    /// <summary>The camera shown (or blended to) now; null while none is live.</summary>
    public VirtualCameraBase? ActiveCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>What the brain wrote to the camera in its last pass, shake included.</summary>
    public CameraState Output { get; private set; } = CameraState.Default;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => _registration = SceneObject.Manager.Loop.Register(FramePhase.LateUpdate, Step, LateUpdateOrder);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    /// <summary>One pass; the frame loop calls it after the late updates.</summary>
    internal void Step()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var best = Pick(CameraRegistry.Of(SceneObject.Manager).Cameras);
        if (best == null)
        {
            ActiveCamera = null;
            _blending = false;
            return;
        }

        if (best != ActiveCamera)
        {
            if (ActiveCamera != null && BlendTime > 0f)
            {
                // Blend from what was on screen, even from the middle of another blend.
                _blendFrom = ActiveCamera.IsActiveAndEnabled && !_blending ? ActiveCamera : null;
                _blendFromState = Output;
                _blendElapsed = 0f;
                _blending = true;
            }
            else
            {
                _blending = false;
            }

            ActiveCamera = best;
        }

        best.UpdateCameraState(dt);
        var state = best.State;
        if (_blending)
        {
            if (_blendFrom is { IsActiveAndEnabled: true } from)
            {
                from.UpdateCameraState(dt);
                _blendFromState = from.State;
            }

            _blendElapsed += dt;
            var t = _blendElapsed / BlendTime;
            // Frame times summed in floats fall a hair short of the blend time.
            if (t >= 1f - 1e-4f)
            {
                _blending = false;
                _blendFrom = null;
            }
            else
            {
                state = CameraState.Lerp(_blendFromState, state, Easing.Evaluate(BlendEase, t));
            }
        }

        state = AddShakes(state);
        Output = state;
        if (_camera is { IsDestroyed: false } camera)
        {
            camera.SceneObject.SetPositionAndRotation(state.Position, state.Rotation);
            camera.FieldOfView = state.FieldOfView;
        }
    }

    /// <summary>The live candidate of highest priority, the newest among equals.</summary>
    public static VirtualCameraBase? Pick(IReadOnlyList<VirtualCameraBase> cameras)
    {
        VirtualCameraBase? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationIndex > best.ActivationIndex))
            {
                best = c;
            }
        }

        return best;
    }

    private CameraState AddShakes(CameraState state)
    {
        var shakes = CameraRegistry.Of(SceneObject.Manager).Shakes;
        for (var i = 0; i < shakes.Count; i++)
        {
            if (!shakes[i].IsPlaying)
            {
                continue;
            }

            var (offset, turn) = shakes[i].Sample();
            state = state with
            {
                Position = state.Position + Vector3.Transform(offset, state.Rotation),
                Rotation = Quaternion.Normalize(Quaternion.Concatenate(turn, state.Rotation)),
            };
        }

        return state;
    }
}
