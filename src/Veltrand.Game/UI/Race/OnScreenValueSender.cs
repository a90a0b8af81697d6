using System.Numerics;
using Veltrand.Engine.Input;

namespace Veltrand.UI.Race;

/// <summary>
/// A passive on-screen control: events wired in its template (the touch zone's holds and swipes) set the value of
/// its control. It never follows a pointer of its own.
/// </summary>
public sealed class OnScreenValueSender : OnScreenControl
{
    public OnScreenValueSender() => TracksPointer = false;

    /// <summary>Writes <paramref name="value"/> to the control; it stays until the next write.</summary>
    public void SendValue(float value) => SendValueToControl(value);

    /// <summary>Writes <paramref name="value"/> and at once the default: every reader still sees the value once.</summary>
    public void SendValueThenSetDefault(float value)
    {
        SendValueToControl(value);
        SendDefaultValueToControl();
    }

    protected override void PointerDown(Vector2 screenPosition)
    {
    }

    protected override void PointerUp()
    {
    }
}
