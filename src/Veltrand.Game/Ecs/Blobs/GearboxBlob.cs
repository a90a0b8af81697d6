/*
 * Holds a gearbox's baked figures as init-only values without any logic; numbers left unset stay
 * 0.
 */
using System.Collections.Immutable;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked gearbox; carried, not read by the race.</summary>
public sealed class GearboxBlob : IBlobData<GearBoxData>
{
    public float AWDConsumptionModifier { get; init; }

    public float CriticalDamageThreshold { get; init; }

    public int DamageCapacity { get; init; }

    public float DamagedConsumptionModifier { get; init; }

    public float FuelConsumption { get; init; }

    public float IdleFuelModifier { get; init; }

    public float MinBreakFreq { get; init; }

    public float MaxBreakFreq { get; init; }

    public string Name { get; init; } = string.Empty;

    /// <summary>
    /// Starts as an empty array because a default ImmutableArray throws when its Length is read or
    /// it is enumerated.
    /// </summary>
    public ImmutableArray<Gear> Gears { get; init; } = [];

    public readonly record struct Gear(float AngVel, float FuelModifier);
}
