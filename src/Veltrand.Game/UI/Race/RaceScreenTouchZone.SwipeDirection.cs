namespace Veltrand.UI.Race;

public sealed partial class RaceScreenTouchZone
{
    /// <summary>The directions of a swipe (flags: a zone allows several).</summary>
    [Flags]
    public enum SwipeDirection
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 4,
        Right = 8,
    }
}
