namespace Veltrand.GamePlay;

/// <summary>
/// Where the one frame-rate counter of the run is found; null until the race statistics have made it. One per
/// thread that runs a game (the game has one, the main thread), so side-by-side test games keep their own.
/// </summary>
public static class FpsCounterProvider
{
    [ThreadStatic]
    private static FpsCounter? _instance;

    public static FpsCounter? Instance
    {
        get => _instance;
        set => _instance = value;
    }
}
