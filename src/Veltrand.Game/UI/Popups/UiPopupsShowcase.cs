using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The "ui-popups" showcase scene: until the game's composition root exists it builds the few services the
/// interface needs (the bank's among them, on a throwaway folder), opens the interface root and a menu whose buttons
/// open the popups. The menu's buttons are found by name: "Warning", "Congratulations", "NoMoney", "Consent",
/// "RateUs", "LowRating", "ApplySettings", "Error". The "ui-bank" variants have no menu: they open the bank on a tab
/// for a player of a given level.
/// </summary>
public sealed class UiPopupsShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private SceneTemplate? _menu = null;

    /// <summary>A menu button pressed once the scene is up (the window test's variant opens the warning box this way).</summary>
    [SerializeField]
    private string _pressAtStart = string.Empty;

    /// <summary>A bank tab opened once the scene is up ("Offers", "Coins", "Money", "Boxes"); empty: none.</summary>
    [SerializeField]
    private string _bankTab = string.Empty;

    /// <summary>The player's level in the scene (offers and the Boxes tab show from level 2).</summary>
    [SerializeField]
    private int _playerLevel = 0;

    private readonly string _folder = ShowcaseServices.NewFolder();

    private DiContainer? _container;
    private PopupManager? _popups;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    /// <summary>The congratulations queue of the showcase.</summary>
    public CongratulationsManager? Congratulations { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy()
    {
        _container?.Dispose();
        ShowcaseServices.DeleteFolder(_folder);
    }

    private async Task StartAsync()
    {
        // The composition root starts these; the showcase stands in for it.
        await ShowcaseServices.PrepareAsync();
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var parts = await DataBase.GetAllDataAsync<CarUnitPartData>();
        var cards = await DataBase.GetAllDataAsync<CarCardData>();
        if (IsDestroyed)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        var interfaceRoot = _interfaceRoot;
        Directory.CreateDirectory(_folder);
        _container = ShowcaseServices.Build(broker, scenes, b =>
        {
            b.BindSelf<UIViewManager>().FromMethod(c => scenes.Instantiate<UIViewManager>(interfaceRoot, SceneObject, c.ComponentInitializer));
            b.BindSelf<PopupManager>();
            Bank.BankServices.Bind(b, scenes.Library, _folder);
        });
        var player = _container.Resolve<MetaPlayer>();
        var factory = _container.Resolve<IPrefabInstanceFactory>();
        var root = ShowcaseServices.OpenBoundInterface(_container, _backButton);
        Manager = root;
        Congratulations = _container.Resolve<CongratulationsManager>();
        _popups = _container.Resolve<PopupManager>();
        _popups.Initialize();
        root.OnClosed += HideLobbyAfterCongratulations;
        if (_bankTab.Length > 0)
        {
            await OpenBankAsync(player, root);
            return;
        }

        if (_menu == null)
        {
            return;
        }

        var menu = factory.Instantiate<Engine.UI.RectTransform>(_menu, root.SceneObject);
        var store = ViewConfigStore.Instance;
        var settings = PropSettings.Instance;
        Wire(menu.SceneObject, "Warning", () => root.ShowWarningBox("Your progress is saved. Do you want to leave the race?").Forget());
        Wire(menu.SceneObject, "Congratulations", () => Congratulate(settings, parts, cards));
        Wire(menu.SceneObject, "NoMoney", () =>
        {
            if (settings?.SoftCurrency.Asset is { } soft)
            {
                _popups.ShowNoMoneyWarning(12500, soft);
            }
        });
        Wire(menu.SceneObject, "Consent", () => Open<GdprView>(root, store?.GdprPopup.Asset, v => v.SetGdprText(LegalLinks.Instance?.GdprText ?? string.Empty)));
        Wire(menu.SceneObject, "RateUs", () => Open<RateUsView>(root, store?.RateUsPopup.Asset, null));
        Wire(menu.SceneObject, "LowRating", () => Open<LowRatingView>(root, store?.LowRatingPopup.Asset, null));
        Wire(menu.SceneObject, "ApplySettings", () => Open<ApplySettingsView>(root, store?.ApplySettingsPopup.Asset, v => v.ChangeQuality(1)));
        Wire(menu.SceneObject, "Error", () => root.ShowSystemErrorBox("Internal Error. Try restart the game.", "Initialization Error", true).Forget());
        Log.Info("[ui] Popups showcase ready");
        if (_pressAtStart.Length > 0 && menu.SceneObject.Find(_pressAtStart) is { } button)
        {
            await MainThread.NextFrame();
            SceneObject.Manager.Ui.Events?.Press(button);
        }
    }

    private async Task OpenBankAsync(MetaPlayer player, UIViewManager root)
    {
        if (!Enum.TryParse<Bank.BankTabWidget.TabType>(_bankTab, out var tab) || ViewConfigStore.Instance?.BankScreen.Asset is not { } bank)
        {
            Log.Error("[ui] The showcase has no bank tab '" + _bankTab + "'");
            return;
        }

        while (player.Level < _playerLevel)
        {
            player.LevelUp();
        }

        await _container!.Resolve<OffersManager>().RefreshOffers();
        await Bank.BankServices.StartStoreAsync(_container, player);
        if (IsDestroyed)
        {
            return;
        }

        root.Show<Bank.BankView>(bank, v => v.SetView(tab));
        Log.Info("[ui] Bank showcase ready");
    }

    private static void Open<T>(UIViewManager manager, UIViewConfig? config, Action<T>? init)
        where T : class
    {
        if (config != null)
        {
            manager.Show(config, init);
        }
    }

    private static void Wire(SceneObject menu, string name, Action action)
    {
        if (menu.Find(name)?.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(action);
        }
        else
        {
            Log.Warning($"[ui] The showcase menu has no button '{name}'");
        }
    }

    // The lobby is where congratulations show: a placeholder lobby comes up, then the queue shows the tiles on it.
    private void Congratulate(PropSettings? settings, CarUnitPartData[] parts, CarCardData[] cards)
    {
        if (Manager == null || Congratulations == null || settings == null || ViewConfigStore.Instance?.LobbyScreen.Asset is not { } lobby)
        {
            return;
        }

        var props = new List<Reward.PropsCount>();
        Add(props, settings.SoftCurrency.Asset, 2500);
        Add(props, settings.HardCurrency.Asset, 15);
        Add(props, settings.ExpProp.Asset, 120);
        Add(props, parts.FirstOrDefault(), 2);
        Add(props, cards.FirstOrDefault(), 1);
        var reward = new Reward { Props = [.. props] };
        var text = UiStrings.Instance?.LevelReached ?? "You reached level {0}";
        Congratulations.AddCongratulations(
            new CongratulationsManager.CongratulationsInfo { Text = text, Arg1 = "3", Rewards = [RewardSerial.FromReward(reward)], Type = "level_up" },
            hiPriority: false);
        Manager.Show(lobby);
    }

    // The placeholder lobby and its panels would cover the menu: they go once the last congratulation was read.
    private void HideLobbyAfterCongratulations(UIViewManagerAgent closed)
    {
        var store = ViewConfigStore.Instance;
        if (Manager != null && store != null && ReferenceEquals(closed.Config, store.CongratulationsPopup.Asset)
            && Congratulations is { PendingCongratulations.Count: 0 } && store.LobbyScreen.Asset is { } lobby && Manager.GetView(lobby) != null)
        {
            // The panels the lobby brought along go with it.
            Manager.Hide(lobby);
            foreach (var shared in lobby.SharedWidgets ?? [])
            {
                if (shared.Asset is { } panel)
                {
                    Manager.Hide(panel);
                }
            }
        }
    }

    private static void Add(List<Reward.PropsCount> props, PropData? prop, int count)
    {
        if (prop != null)
        {
            props.Add(new Reward.PropsCount { Prop = new DataId<PropData>(prop), Count = count });
        }
    }
}
