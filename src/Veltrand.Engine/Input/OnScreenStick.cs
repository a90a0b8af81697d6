using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Input;

/// <summary>
/// An on-screen stick: the pointer's offset from where it went down, up to <see cref="MovementRange"/> pixels,
/// becomes a vector −1..1 (y up) on its control; an axis control takes the x part. Back to 0 on release.
/// </summary>
public sealed class OnScreenStick : OnScreenControl
{
    private Vector2 _origin;

    /// <summary>Pixels of pointer travel for a full deflection.</summary>
    [SerializeField]
    public float MovementRange { get; set; } = 50f;

    /// <summary>The deflection written last.</summary>
    public Vector2 Value { get; private set; }

    protected override void PointerDown(Vector2 screenPosition)
    {
        _origin = screenPosition;
        Write(Vector2.Zero);
    }

    protected override void Drag(Vector2 screenPosition)
    {
        var offset = screenPosition - _origin;
        var range = MovementRange > 0f ? MovementRange : 1f;
        var value = new Vector2(offset.X, -offset.Y) / range;
        if (value.LengthSquared() > 1f)
        {
            value = Vector2.Normalize(value);
        }

        Write(value);
    }

    protected override void PointerUp() => Write(Vector2.Zero);

    private void Write(Vector2 value)
    {
        Value = value;
        SendValueToControl(value);
    }
}
