using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The economy on top of the player's state: car units and parts, crafting, loot boxes and the race reward
/// cards, levels and congratulations. Installed after <see cref="MetaGameInstaller"/>, whose player profile it
/// changes, so its save participants follow that installer's in the file. Expects the random source
/// (<see cref="GameRandom"/>) from the composition root. The garage car builder (<see cref="GarageCarConstructor"/>)
/// is not here: it needs the template factory, which only a container with scenes has.
/// </summary>
public sealed class EconomyInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindSelf<CarUnitManager>();
        Container.BindSelfAndInterfaces<ItemCraftCarUnitAcceptor>();
        Container.BindSelf<ItemCraftService>();
        Container.BindSelf<RewardDicerService>();
        Container.BindSelf<LootBoxService>();
        Container.BindSelf<AutoOpenLootBoxService>();
        Container.BindSelfAndInterfaces<PlayerLevelTracker>();
        Container.BindSelfAndInterfaces<StoreService>();

        // Save participants, after the meta installer's, in the order of their records.
        Container.BindSelfAndInterfaces<CongratulationsManager>();
        Container.BindSelfAndInterfaces<LootBoxManager>();
    }
}
