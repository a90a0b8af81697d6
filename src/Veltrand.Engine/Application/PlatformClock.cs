namespace Veltrand.Engine.Application;

/// <summary>
/// The device's wall clock: the one place shipped code reads it (the banned-API list refuses it elsewhere). The
/// meta-game's time service, log stamps and <see cref="ClockSeed"/> read it here; the simulation never does, so a
/// race is a function of its seed and its input. Any thread.
/// </summary>
public static class PlatformClock
{
#pragma warning disable RS0030 // The one allowed reader of the wall clock.
    /// <summary>Now, in UTC.</summary>
    public static DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>
    /// A seed for a generator that nothing replays (a race that is not a replay, a network probe's jitter): the
    /// wall clock's 100-nanosecond ticks. What must be reproducible takes a given seed instead.
    /// </summary>
    public static long ClockSeed => UtcNow.UtcTicks;

    /// <summary>When this process started, in UTC.</summary>
    public static DateTimeOffset ProcessStarted { get; } = new(System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(), TimeSpan.Zero);
}
