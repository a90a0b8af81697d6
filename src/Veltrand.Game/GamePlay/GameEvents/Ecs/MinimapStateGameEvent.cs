using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>Minimap positions, every frame.</summary>
public sealed class MinimapStateGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>The other cars: a view of the sender's own buffer, valid only during the send.</summary>
    public ReadOnlyMemory<Vector3> EnemiesPositions;

    public Vector3 PlayerPosition;

    public float PlayerYaw;

    public float Zoom;
}
