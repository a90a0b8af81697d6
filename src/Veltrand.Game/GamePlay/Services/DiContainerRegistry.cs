using Veltrand.Engine.DependencyInjection;

namespace Veltrand.GamePlay.Services;

/// <summary>Names the race container while a race scene lives, for the game container's services. Main thread only.</summary>
public sealed class DiContainerRegistry
{
    /// <summary>The race container while a race scene is loaded; null otherwise.</summary>
    public DiContainer? RaceContainer { get; private set; }

    /// <summary>Stores <paramref name="container"/>, replacing any earlier one.</summary>
    public void RegisterRaceContainer(DiContainer container) => RaceContainer = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>Clears the race container; the registered one stays when another is given.</summary>
    /// <exception cref="InvalidOperationException">"Wrong race container": <paramref name="container"/> is not the registered one.</exception>
    public void UnregisterRaceContainer(DiContainer container)
    {
        if (!ReferenceEquals(container, RaceContainer))
        {
            throw new InvalidOperationException("Wrong race container");
        }

        RaceContainer = null;
    }
}
