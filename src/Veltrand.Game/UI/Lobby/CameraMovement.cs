using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

/// <summary>
/// The lobby camera rig: glides the camera to a view point over <c>_transitionTime</c>, and between glides turns it
/// around the target by a pointer drag (a full screen width is 180°) within the yaw limits. The only thing that
/// moves the lobby camera.
/// </summary>
public sealed class CameraMovement : Component
{
    /// <summary>Degrees the camera turns for a drag across the whole screen width.</summary>
    public const float DegreesPerScreenWidth = 180f;

    [SerializeField]
    private Camera? _camera = null;

    [SerializeField]
    private SceneObject? _target = null;

    [SerializeField]
    private float _transitionTime = 0.5f;

    private bool _inTransition;
    private float _timeLeft;
    private Vector3 _oldPosition;
    private Vector3 _newPosition;
    private Quaternion _oldRotation = Quaternion.Identity;
    private Quaternion _newRotation = Quaternion.Identity;
    private float _oldFov;
    private float _newFov;
    private Vector2 _previousPosition;
    private bool _dragging;
    private float _minY;
    private float _maxY = 360f;
    private UIViewManager? _viewManager;

    /// <summary>Whether a drag may turn the camera (no open view forbids it).</summary>
    public bool IsDraggable { get; set; } = true;

    public bool InTransition => _inTransition;

    public bool IsDragging => _dragging;

    public Camera? Camera => _camera;

    public float MinYaw => _minY;

    public float MaxYaw => _maxY;

    /// <summary>
    /// Starts a glide from where the camera is to <paramref name="target"/>'s pose and <paramref name="fov"/>;
    /// <paramref name="instant"/> lands there this frame. The yaw limits hold for the drags after it.
    /// </summary>
    public void UpdateCameraPosition(SceneObject target, float fov, float minYaw, float maxYaw, bool instant)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_camera == null)
        {
            return;
        }

        var camera = _camera.SceneObject;
        _oldPosition = camera.Position;
        _oldRotation = camera.Rotation;
        _oldFov = _camera.FieldOfView;
        _newPosition = target.Position;
        _newRotation = target.Rotation;
        _newFov = fov;
        _minY = minYaw;
        _maxY = maxYaw;
        _timeLeft = instant ? 0f : _transitionTime;
        _inTransition = true;
        _dragging = false;
        if (instant)
        {
            Step(0f);
        }
    }

    /// <summary>Glides back to the last view point, undoing the drags since.</summary>
    public void ResetRotatePosition()
    {
        if (_camera == null || _inTransition)
        {
            return;
        }

        var camera = _camera.SceneObject;
        _oldPosition = camera.Position;
        _oldRotation = camera.Rotation;
        _oldFov = _camera.FieldOfView;
        _timeLeft = _transitionTime;
        _inTransition = true;
        _dragging = false;
    }

    /// <summary>The camera's yaw in degrees, read within ±180° of the limits' middle so a turn past 0° stays near its limit.</summary>
    public float ReadYaw()
    {
        if (_camera == null)
        {
            return 0f;
        }

        var forward = _camera.SceneObject.Forward;
        var yaw = float.RadiansToDegrees(MathF.Atan2(forward.X, forward.Z));
        var middle = (_minY + _maxY) * 0.5f;
        var offset = (yaw - middle) % 360f;
        if (offset < -180f)
        {
            offset += 360f;
        }
        else if (offset >= 180f)
        {
            offset -= 360f;
        }

        return middle + offset;
    }

    /// <summary>Turns the camera about the target's vertical axis by <paramref name="degrees"/>, then back within the yaw limits.</summary>
    public void Turn(float degrees)
    {
        if (_camera == null)
        {
            return;
        }

        Rotate(degrees);
        var yaw = ReadYaw();
        if (yaw > _maxY)
        {
            Rotate(_maxY - yaw);
        }
        else if (yaw < _minY)
        {
            Rotate(_minY - yaw);
        }
    }

    protected override void Update()
    {
        if (_inTransition)
        {
            Step(Time.DeltaTime);
        }
        else if (IsDraggable)
        {
            Drag();
        }
        else
        {
            _dragging = false;
        }
    }

    private void Step(float deltaTime)
    {
        var camera = _camera!.SceneObject;
        _timeLeft -= deltaTime;
        // Rotation is clamped like position, so a glide ends exactly on its view point.
        var t = _transitionTime > 0f ? Math.Clamp((_transitionTime - _timeLeft) / _transitionTime, 0f, 1f) : 1f;
        if (_timeLeft <= 0f)
        {
            t = 1f;
        }

        camera.SetPositionAndRotation(Vector3.Lerp(_oldPosition, _newPosition, t), Quaternion.Lerp(_oldRotation, _newRotation, t));
        _camera.FieldOfView = _oldFov + ((_newFov - _oldFov) * t);
        if (_timeLeft <= 0f)
        {
            _inTransition = false;
        }
    }

    private void Drag()
    {
        // The interface root lives in another scene; its click action is the drag's.
        _viewManager ??= SceneObject.Manager.FindComponent<UIViewManager>();
        var events = SceneObject.Manager.Ui.Events;
        var screen = SceneObject.Manager.Ui.System?.ScreenSize ?? Vector2.Zero;
        if (_viewManager == null || events == null || screen.X <= 0f || events.GetPointer(0) is not { } pointer)
        {
            _dragging = false;
            return;
        }

        var click = _viewManager.ClickAction;
        var point = new Vector2(pointer.Position.X / screen.X, pointer.Position.Y / screen.Y);
        if (click.WasPerformedThisUpdate())
        {
            _previousPosition = point;
            _dragging = !events.IsPointerOverUi(0);
        }
        else if (_dragging && click.ReadValue<float>() > 0f)
        {
            if (_previousPosition == Vector2.Zero)
            {
                _previousPosition = point;
            }

            Turn((point.X - _previousPosition.X) * DegreesPerScreenWidth);
            _previousPosition = point;
        }
        else
        {
            _dragging = false;
        }
    }

    private void Rotate(float degrees)
    {
        var camera = _camera!.SceneObject;
        var pivot = _target?.Position ?? Vector3.Zero;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(degrees));
        camera.SetPositionAndRotation(pivot + Vector3.Transform(camera.Position - pivot, turn), Quaternion.Normalize(turn * camera.Rotation));
    }
}
