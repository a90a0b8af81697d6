/*
 * Carries button presses as plain values, so a default instance means nothing was pressed.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton: the player's one-step button events.
/// </summary>
public struct CarInputEventsEcs : IComponentData
{
    public bool LockDiff;

    public bool AutoGearToggle;

    public bool ReverseGear;

    /// <summary>
    /// Null means no request, which stays distinct from a request for 0.
    /// </summary>
    public int? RequestedGear;

    public bool ToggleCamera;

    public bool ToggleIsAllWheelDrive;

    public bool ToggleHandBrake;

    public bool ToggleAccelLock;

    public bool RespawnPlayer;

    public bool Nitro;
}
