using Veltrand.Engine.Cameras;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// Blends a mixing camera's two children by an input axis: the first child takes the axis value, the second the
/// rest (the reverse of the speed blend).
/// </summary>
public sealed class MixingCameraBlender : Component
{
    [SerializeField]
    private MixingCamera? _camera = null;

    [SerializeField]
    private IAxisInputProvider? _zProvider = null;

    [SerializeField]
    private int _axisNumber = 2;

    /// <summary>The weight axis.</summary>
    private readonly AxisState _zAxis = WeightAxis();

    /// <summary>The weight axis of the cockpit and the input blend: 0..1, half a range a second, 0.1 s to speed up or slow down.</summary>
    internal static AxisState WeightAxis() => new()
    {
        MinValue = 0f,
        MaxValue = 1f,
        Wrap = false,
        RangeLocked = true,
        MaxSpeed = 0.5f,
        AccelTime = 0.1f,
        DecelTime = 0.1f,
        InputAxisName = string.Empty,
        Invert = false,
    };

    protected override void Awake()
    {
        _zAxis.SetInputAxisProvider(_axisNumber, _zProvider);
        if (_camera == null)
        {
            Enabled = false;
            Log.Error("camera not set");
            return;
        }

        Apply();
    }

    protected override void Update()
    {
        _zAxis.Update(Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        _camera!.SetWeight(0, _zAxis.Value);
        _camera.SetWeight(1, 1f - _zAxis.Value);
    }
}
