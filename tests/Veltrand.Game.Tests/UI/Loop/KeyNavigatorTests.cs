/*
 * Drives the started game through a KeyNavigator and checks which lobby and popup buttons it can
 * select, submit or must refuse. The navigator supplies the input when the rig is built, but is
 * attached to the rig only after Start. Each test therefore begins with Lobby(device), which
 * starts the game and waits for the lobby, before it looks up a view or presses a button. Views
 * and Store read the running game, so they have to wait for that call too.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay;
using Veltrand.GamePlay.States;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Loop;

/// <summary>The keys and pad presser on the lobby of the game as the program starts it, headless.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class KeyNavigatorTests : IDisposable
{
    private readonly GameRootRig _rig;
    private readonly KeyNavigator _keys;

    /// <summary>
    /// The navigator has to exist first, because its Input is passed to the rig's constructor.
    /// </summary>
    public KeyNavigatorTests()
    {
        _keys = new KeyNavigator();
        _rig = new GameRootRig(input: _keys.Input);
    }

    public void Dispose() => _rig.Dispose();

    private UIViewManager Views => _rig.Root!.Container.Resolve<UIViewManager>();

    private static ViewConfigStore Store => ViewConfigStore.Instance!;

    [Theory]
    [InlineData(KeyDevice.Keys)]
    [InlineData(KeyDevice.DPad)]
    [InlineData(KeyDevice.Stick)]
    public void PlayReachedAndSubmittedOpensTheModePopupWhoseButtonsAreReachedAndBackClosesIt(KeyDevice device)
    {
        var keys = Lobby(device);
        keys.Press(Lobby("Play"));
        Assert.True(_rig.RunUntil(() => Views.GetView(Store.ModeSelectionPopup.Asset!) != null, 10), keys.Where());
        _rig.Frames(2);

        // From the quick race card, over the tournament card, to the close cross in the popup's corner.
        var popup = Views.GetView(Store.ModeSelectionPopup.Asset!)!.SceneObject;
        // Close is reached from Quick, so the second call has to move the selection through the
        // popup rather than start afresh.
        keys.Reach(popup.Find("Panel/Quick")!);
        keys.Reach(popup.Find("Panel/Close")!);
        Assert.Equal(popup.Find("Panel/Close"), keys.Selected);

        keys.Back();
        _rig.Frames(2);
        Assert.Null(Views.GetView(Store.ModeSelectionPopup.Asset!));
        Assert.Equal(Store.LobbyScreen.Asset, Views.GetCurrentScreen());
    }

    public static TheoryData<string, bool, string> Unreachable => new()
    {
        // Locked until level 2: greyed, not interactable.
        { "Garage", false, "Interface/LobbyScreen/Garage cannot be selected" },
        // Behind the open mode popup, where Navigate does not go.
        { "Play", true, "Interface/LobbyScreen/Play cannot be selected" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void AButtonOutOfReachFailsNamingTheButtonTheScreenAndTheSelection(string button, bool popupOver, string message)
    {
        var keys = Lobby(KeyDevice.Keys);
        if (popupOver)
        {
            Views.Show(Store.ModeSelectionPopup.Asset!);
            _rig.Frames(3);
        }

        // The other lobby button is looked up by name whether or not it can be selected; the
        // refusal comes from Reach.
        var fault = Assert.Throws<InvalidOperationException>(() => keys.Reach(Lobby(button)));
        Assert.StartsWith(message, fault.Message);
        Assert.Contains("screen LobbyScreen", fault.Message);
        // The bracket pins the last view named in the message: the popup when it is open,
        // otherwise the settings panel.
        Assert.Contains(popupOver ? "ModeSelectionPopup]" : "SettingsButtonPanel]", fault.Message);
        Assert.Contains("selected ", fault.Message);
    }

    /// <summary>
    /// Waits in two steps, since the lobby can be the current screen while FirstLaunch is still
    /// set; five more frames follow before any key is pressed.
    /// </summary>
    private KeyNavigator Lobby(KeyDevice device)
    {
        var keys = _keys;
        keys.Device = device;
        _rig.Start();
        keys.Attach(_rig);
        Assert.True(_rig.RunUntil(() => _rig.States.ActiveState is MetaState && Views.GetCurrentScreen() == Store.LobbyScreen.Asset, 6000), string.Join("\n", _rig.Messages.TakeLast(20)));
        Assert.True(_rig.RunUntil(() => !_rig.Root!.Container.Resolve<ClientSettings>().FirstLaunch));
        _rig.Frames(5);
        return keys;
    }

    private Engine.Scenes.SceneObject Lobby(string button) => Views.GetView(Store.LobbyScreen.Asset!)!.SceneObject.Find(button)!;
}
