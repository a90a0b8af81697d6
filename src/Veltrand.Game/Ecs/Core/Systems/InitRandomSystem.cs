using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Seeds the race's random generator once per world: the seed is the wall-clock time in 100-nanosecond ticks
/// modulo 100000 (UTC and local time give the same value, their offset being whole minutes), or a seed given
/// for a replay or a test. The generator state is the seed advanced once; then the system disables itself.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class InitRandomSystem : SystemBase
{
    /// <summary>
    /// Used in place of a seed of 0, from which the generator would only ever give zeros (one start in
    /// 100000 would otherwise race with no randomness at all).
    /// </summary>
    public const uint ZeroSeedReplacement = 0x9E3779B9;

    private readonly uint? _seed;

    public InitRandomSystem()
    {
    }

    /// <summary>A system that seeds with <paramref name="seed"/> instead of the clock.</summary>
    public InitRandomSystem(uint seed) => _seed = seed;

    /// <summary>The seed of <paramref name="ticks"/> (100-nanosecond ticks of the wall clock).</summary>
    public static uint SeedFromTicks(long ticks) => (uint)(ticks % 100000);

    /// <summary>The generator a seed gives; a zero seed is replaced by <see cref="ZeroSeedReplacement"/>.</summary>
    public static XorShiftRandom CreateRandom(uint seed) => new(seed == 0 ? ZeroSeedReplacement : seed);

    protected override void OnUpdate()
    {
        var seed = _seed ?? SeedFromTicks(PlatformClock.ClockSeed);
        var random = CreateRandom(seed);
        if (EntityManager.HasSingleton<RandomEcs>())
        {
            EntityManager.SetSingleton(new RandomEcs { Random = random });
        }
        else
        {
            EntityManager.CreateSingleton(new RandomEcs { Random = random });
        }

        Enabled = false;
    }
}
