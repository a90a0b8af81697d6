using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// What the races manager and the tournaments need besides the player: the scene service, the simulation world,
/// the race clock and statistics, the advert facade and the designers' scripts. Expects the engine's scene
/// manager and frame clock, the readiness service and the random source from the composition root, and the
/// world's options (content, work) when the worlds stream tracks.
/// </summary>
public sealed class RacesInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindSelf<DesignerScripts>();
        Container.BindSelf<KyAdsManager>();
        Container.BindSelf<ScenesService>();
        Container.BindSelf<SimulationWorldService>();
        Container.BindSelf<RaceTimeService>();
        Container.BindSelf<RaceStats>();
    }
}
