using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>The managed settings assets whose simulation twins the scenes bake.</summary>
public sealed record SimulationSettings(
    GameSettings Game,
    CarSettings Car,
    DriftSettings Drift,
    BotSettings Bot,
    CarBuilderSettings CarBuilder,
    CarControlSettings CarControl)
{
    /// <summary>Fresh assets: every field at its default.</summary>
    public static SimulationSettings Defaults() => new(new(), new(), new(), new(), new(), new());

    /// <summary>The preloaded singleton assets; a missing one is an error naming its type.</summary>
    public static SimulationSettings FromDataBase() => new(
        GameSettings.Instance ?? throw Missing(nameof(GameSettings)),
        CarSettings.Instance ?? throw Missing(nameof(CarSettings)),
        DriftSettings.Instance ?? throw Missing(nameof(DriftSettings)),
        BotSettings.Instance ?? throw Missing(nameof(BotSettings)),
        CarBuilderSettings.Instance ?? throw Missing(nameof(CarBuilderSettings)),
        CarControlSettings.Instance ?? throw Missing(nameof(CarControlSettings)));

    private static InvalidOperationException Missing(string type) =>
        new($"cannot bake the simulation settings: the {type} asset is not loaded (are the singletons preloaded?)");
}
