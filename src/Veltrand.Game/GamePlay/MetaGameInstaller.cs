using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.GamePlay;

/// <summary>
/// The player's state and its save: the participants of the save file in the order of its records, the save
/// manager, the sound switches over the host's mixer and a stand-in for the notifications. Expects the core
/// services (bus, clock) and the platform's (data folders, preferences, lifecycle) from the composition root,
/// the economy (<see cref="EconomyInstaller"/>) and the races' services (<see cref="RacesInstaller"/>).
/// </summary>
public sealed class MetaGameInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<ISoundSubSystem, SoundSubSystem>();
        Container.BindSelf<GameSoundService>();
        Container.Bind<INotificationManager, LoggingNotificationManager>();

        // The save participants, in the order of the records in the file: add new ones at their place.
        Container.BindSelfAndInterfaces<MetaPlayer>();
        Container.BindSelfAndInterfaces<ClientSettings>();
        Container.BindSelfAndInterfaces<OffersManager>();
        Container.BindSelfAndInterfaces<RacesManager>();
        Container.BindSelfAndInterfaces<TournamentManager>();
        Container.BindSelfAndInterfaces<DataBaseExSaver>();

        Container.BindSelf<SaveFolder>();
        Container.BindSelfAndInterfaces<SaveManager>();
    }
}
