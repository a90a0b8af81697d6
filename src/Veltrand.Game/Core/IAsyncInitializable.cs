namespace Veltrand.Core;

/// <summary>
/// A service started by its container's start-up runner: lower <see cref="InitOrder"/> groups first, the
/// members of a group together (interleaved on the main thread, not on other threads).
/// </summary>
public interface IAsyncInitializable
{
    /// <summary>Runs for every service before any group starts; already complete by default.</summary>
    Task PreInitializeAsync() => Task.CompletedTask;

    Task InitializeAsync();

    int InitOrder => 0;
}
