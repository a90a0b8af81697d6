using Veltrand.Core;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.GamePlay;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Bank;

/// <summary>
/// The bank's services for a container without the game's composition root (developer scenes, tests): the offers,
/// the advert facade, the store client with both purchase handlers on the desktop store, its purchase dialogue and
/// the blackout overlay from their templates, and the save that a grant waits for, in one folder. The caller binds the
/// player, the bus, the clock, the congratulations and the view manager.
/// </summary>
public static class BankServices
{
    public static void Bind(DiBinder container, SceneLibrary library, string folder)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(library);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        container.BindSelf<OffersManager>();
        container.BindSelf<KyAdsManager>();
        container.BindSelfAndInterfaces<PurchaseHistory>();
        container.BindInstance(new SaveFolder(folder, runInline: true));
        container.BindSelf<SaveManager>();
        container.BindSelfAndInterfaces<HandleBankPurchase>();
        container.BindSelfAndInterfaces<HandleOfferPurchase>();
        container.BindSelf<BlackoutOverlay>().FromMethod(c => Make<BlackoutOverlay>(c, library, "ui/BlackoutOverlay"));
        container.BindSelfAndInterfaces<PurchaseConfirmationPopup>().FromMethod(c => Make<PurchaseConfirmationPopup>(c, library, "ui/PurchaseConfirmationPopup"));
        container.BindSelfAndInterfaces<DesktopStore>().FromMethod(c => new DesktopStore(Path.Combine(folder, DesktopStore.LedgerFileName), c.Resolve<IPurchaseConfirmation>()));
        container.BindSelf<KyIapManager>();
    }

    /// <summary>
    /// Loads the save (a grant waits for its write), the lots and offers the store sells, and starts the store client
    /// without waiting for an analytics device id.
    /// </summary>
    public static async Task StartStoreAsync(DiContainer container, MetaPlayer player)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(player);
        player.AppMetricaKey ??= "desktop";
        await container.Resolve<SaveManager>().InitializeAsync();
        foreach (var handler in container.Resolve<IEnumerable<IPurchaseHandler>>())
        {
            if (handler is AsyncInitializableBase initializable)
            {
                await initializable.InitializeAsync();
            }
        }

        var iap = container.Resolve<KyIapManager>();
        await iap.InitializeAsync();
        await iap.StartTask;
    }

    /// <summary>A template service made as the game's container makes them: while it is built, injected from it, kept across scenes.</summary>
    public static T Make<T>(DiContainer container, SceneLibrary library, string template)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(library);
        return container.Resolve<SceneManager>().InstantiateKept<T>(library.Template(template), container.ComponentInitializer);
    }
}
