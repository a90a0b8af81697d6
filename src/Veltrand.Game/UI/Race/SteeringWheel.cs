using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.Race;

/// <summary>
/// An on-screen steering wheel: dragging across <c>_ctrl</c> writes −1 (left edge) to 1 (right edge) to its axis
/// control and turns the wheel picture by up to 45°; lifting the finger centres both.
/// </summary>
public sealed class SteeringWheel : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float MaxAngle = 45f;

    [SerializeField]
    private RectTransform? _ctrl = null;

    [SerializeField]
    private RectTransform? _wheel = null;

    public SteeringWheel() => TracksPointer = false;

    /// <summary>The value written last.</summary>
    public float Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnPointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnDrag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    // The wheel reacts to dragging only.
    protected override void PointerDown(Vector2 screenPosition)
    {
    }

    protected override void Drag(Vector2 screenPosition)
    {
        if (_ctrl == null || !_ctrl.ScreenPointToLocal(screenPosition, out var local))
        {
            return;
        }

        var half = _ctrl.Rect.Width / 2f;
        if (half <= 0f)
        {
            return;
        }

        Write(Math.Clamp(local.X - _ctrl.Rect.Center.X, -half, half) / half);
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
