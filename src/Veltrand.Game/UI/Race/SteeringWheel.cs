using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Race;

/// <summary>
/// An on-screen steering wheel: dragging across <c>_ctrl</c> writes −1 (left edge) to 1 (right edge) to its axis
/// control and turns the wheel picture by up to 45°; lifting the finger centres both.
/// </summary>
public sealed class SteeringWheel : OnScreenDragControl
{
    public const float MaxAngle = 45f;

    [SerializeField]
    private RectTransform? _ctrl = null;

    [SerializeField]
    private RectTransform? _wheel = null;

    /// <summary>The value written last.</summary>
    public float Value { get; private set; }

    // The wheel reacts to dragging only.
    protected override void PointerDown(Vector2 screenPosition)
    {
    }

    protected override void Drag(Vector2 screenPosition)
    {
        if (TryHorizontalOffset(_ctrl, screenPosition, out var offset, out var half))
        {
            Write(offset / half);
        }
    }

    protected override void PointerUp() => Write(0f);

    private void Write(float value)
    {
        Value = value;
        SendValueToControl(value);
        if (_wheel != null)
        {
            _wheel.Rotation = -MaxAngle * value;
        }
    }
}
