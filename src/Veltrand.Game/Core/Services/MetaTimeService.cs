using Veltrand.Engine.Application;

namespace Veltrand.Core.Services;

/// <summary>
/// The one source of "now" for the meta-game: the device clock as a <see cref="MetaTime"/>. Stateless;
/// a single instance in the container. Tests derive from it to set the time.
/// </summary>
public class MetaTimeService
{
    /// <summary>The current wall-clock instant (UTC-based Unix milliseconds).</summary>
    public virtual MetaTime Time => new(PlatformClock.UtcNow);
}
