using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>An on-screen button: its control reads 1 while a pointer holds it, 0 otherwise.</summary>
public sealed class OnScreenButton : OnScreenControl
{
    protected override void PointerDown(Vector2 screenPosition) => SendValueToControl(1f);

    protected override void PointerUp() => SendDefaultValueToControl();
}
