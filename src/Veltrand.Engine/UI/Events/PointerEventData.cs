using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Events;

/// <summary>One pointer's state as the event system sends it: positions in screen pixels (y up), the objects it is over, pressing and dragging.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 is the mouse (finger 0); touches count up from 1.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public float ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The topmost object under the pointer (its graphic), or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object whose down handler took the press (else the click handler above the hit), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when the press began.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The drag handler above the pressed object, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press became a drag: its release clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }
}
