using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The game's services a race world of its own needs to race bots (a developer race, a test, a benchmark): the
/// player's profile, the races manager that names the racers, and what the manager is built with (reward cards,
/// advert facade, designers' scripts, a scene manager and world service that it never loads with here). The game
/// itself has them in its container.
/// </summary>
public static class LoneRaceServices
{
    /// <summary>Adds the bindings to a race container's extra bindings.</summary>
    public static void Bind(DiBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<INotificationManager, LoggingNotificationManager>();
        binder.BindSelf<MetaPlayer>();
        binder.BindSelf<DesignerScripts>();
        binder.BindSelf<KyAdsManager>();
        binder.BindSelf<RewardDicerService>();
        binder.BindSelf<LootBoxManager>();
        binder.BindSelf<FrameLoop>();
        binder.BindSelf<SceneManager>();
        binder.BindSelf<ScenesService>();
        binder.BindSelf<SimulationWorldService>();
        binder.BindSelf<RacesManager>();
    }
}
