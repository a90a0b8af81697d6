using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The economy on top of the player's state: car units and parts, crafting, loot boxes and the race reward
/// cards. Its save participants follow the meta installer's in the file. Installed after <see cref="MetaGameInstaller"/>,
/// whose player profile it changes. Expects the random source (<see cref="GameRandom"/>) from the composition root.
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

        // Save participants, after the meta installer's, in the order of their records.
        Container.BindSelfAndInterfaces<LootBoxManager>();
    }
}
