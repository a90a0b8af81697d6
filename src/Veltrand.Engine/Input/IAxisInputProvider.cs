namespace Veltrand.Engine.Input;

/// <summary>What a camera rig asks of its input: the value of an axis by index (0 horizontal, 1 vertical, 2 zoom).</summary>
public interface IAxisInputProvider
{
    float GetAxisValue(int axis);
}
