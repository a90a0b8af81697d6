using Veltrand.Core;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The game's one random source outside the race: the seedable xorshift generator, seeded once per run from
/// the clock (or with a given seed, so that tests and tools repeat). Main thread only.
/// </summary>
public sealed class GameRandom : IInitializable
{
    private XorShiftRandom _random;
    private bool _seeded;

    public GameRandom()
    {
    }

    public GameRandom(uint seed) => Seed(seed);

    /// <summary>Seeds from the clock (100 ns ticks modulo 2^31 − 1) unless a seed was given already.</summary>
    public void Initialize()
    {
        if (!_seeded)
        {
            Seed((uint)(PlatformClock.ClockSeed % int.MaxValue));
        }
    }

    /// <summary>
    /// Starts the sequence again from <paramref name="seed"/>. A 0 (the clock's ticks can give it), from which the
    /// generator would give only zeros, becomes the simulation's fixed replacement seed.
    /// </summary>
    public void Seed(uint seed)
    {
        _random = new XorShiftRandom(seed == 0 ? InitRandomSystem.ZeroSeedReplacement : seed);
        _seeded = true;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        Initialize();
        return _random.NextDouble();
    }

    /// <summary>Uniform in [0, <paramref name="maxValue"/>); 0 when it is 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxValue"/> is negative.</exception>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return Next(0, maxValue);
    }

    /// <summary>Uniform in [<paramref name="minValue"/>, <paramref name="maxValue"/>); the minimum when they are equal.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The minimum is above the maximum.</exception>
    public int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        Initialize();
        return _random.NextInt(minValue, maxValue);
    }
}
