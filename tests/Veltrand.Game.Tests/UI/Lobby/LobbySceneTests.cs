/*
 * Loads the lobby scene on top of the interface harness and checks what it does with screens,
 * cars, the camera and the first-launch graphics. Load is the usual entry: it makes sure there is
 * a current car, connects injection to scene loading and runs the first frames, after which
 * LobbyManager.Instance can be used. Whatever a lobby entry depends on, such as a race just left
 * or the renderer's details, must be set before Load. Camera tests then use Place for a known yaw
 * and Drag for a scripted mouse movement, and read the yaw back from the rig.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Lobby;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Lobby;

/// <summary>The shipped lobby scene over the interface root, headless: its first screen, the car on the turntable and the camera rig.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LobbySceneTests : IDisposable
{
    /// <summary>
    /// Services has to be static to be passed from a field initializer; it adds the bindings the
    /// lobby needs to the harness's own.
    /// </summary>
    private readonly UiHarness _ui = new(Services);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Null until Load has run. The instance is static, so these tests share a collection with the
    /// others that touch process-wide state.
    /// </summary>
    private LobbyManager Lobby => LobbyManager.Instance!;

    private CameraMovement Rig => Lobby.CameraMovement!;

    private SceneObject CameraObject => Rig.Camera!.SceneObject;

    [Fact]
    public void TheFirstEntryOpensTheLobbyAndPlacesTheCurrentCarInstantlyAtItsLobbyPoint()
    {
        Load();
        Assert.Same(_ui.Store.LobbyScreen.Asset, _ui.Manager.GetCurrentScreen());
        var car = Assert.Single(Lobby.SpawnedCars);
        Assert.Equal(_ui.Player.CurrentCar!.CarId, car.Car!.CarId);
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.False(Lobby.JustLoaded);
        // Compared without tolerance after only three frames, too few for a glide, so the first
        // placement must be a jump.
        Assert.Equal(car.LobbyCameraPosition!.Position, CameraObject.Position);
        Assert.Equal(car.LobbyCameraFov, Rig.Camera!.FieldOfView);
        // The turning limits belong to the car shown, not to the rig.
        Assert.Equal((car.MinYangle, car.MaxYangle), (Rig.MinYaw, Rig.MaxYaw));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromARaceTheLobbyOpensTheScreenOfThatRaceWithoutStartingTheGameAgain(bool tournament)
    {
        _ui.Frame();
        var races = _ui.Views.Resolve<RacesManager>();
        var race = DataFixtures.Make<RaceData>("loop");
        var stage = DataFixtures.Make<FastRaceData>("loop_stage", e => e.Races = [new FastRaceData.RaceInfo { Race = race }]);

        // The race as a race session runs it: loaded, named quick or a tournament's, then left.
        races.StartLoadingRace(race);
        var tournaments = _ui.Views.Resolve<TournamentManager>();
        if (tournament)
        {
            var cup = DataFixtures.Make<TournamentData>("cup", t => t.FastRaces = [new DataId<FastRaceData>(stage)]);
            // The tournament is activated before the race is named as its own, and it is this
            // active one that the opened view has to show.
            tournaments.ActivateTournament(cup);
            races.SetTournamentRace(cup);
        }
        else
        {
            races.SetFastRace([stage]);
        }

        var left = races.LeaveRaceAsync();
        _ui.RunUntil(left, 20);
        // The exception is passed as the message, so a failed leave tells its cause.
        Assert.True(left.IsCompletedSuccessfully, left.Exception?.ToString());

        var started = 0;
        // Subscribed before Load, because a game start would be announced during the lobby's
        // entry.
        using var listening = _ui.Broker.Subscribe<GameStartedGameEvent>(_ => started++);
        Load();
        // Long enough to pass the half second after which a first entry chooses its graphics; that
        // FirstLaunch is still true at the end shows this entry did not count as one.
        _ui.Frames(40);

        Assert.Same(tournament ? _ui.Store.TournamentScreen.Asset : _ui.Store.LobbyScreen.Asset, _ui.Manager.GetCurrentScreen());
        if (tournament)
        {
            Assert.Same(tournaments.ActiveTournament, _ui.Manager.GetView<TournamentView>(_ui.Store.TournamentScreen.Asset!)!.Tournament);
        }

        Assert.Equal(tournament, Lobby.FromTournament);
        Assert.False(Lobby.IsFirstRaceSinceAppStart);
        Assert.Equal(0, started);
        Assert.True(_ui.ClientSettings.FirstLaunch);
    }

    [Fact]
    public void ACarSeenBeforeOnlySwitchesObjectsAndANewModelIsBuiltOnce()
    {
        Load();
        var first = Lobby.SpawnedCars[0];
        // A model other than the first car's, so it cannot be served by the object already there.
        // It is never added to the player's cars.
        var other = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = DataBase.GetAllData<CarData>().First(c => c.Guid != first.Car!.CarId.Guid) });

        Lobby.ShowCar(other, false);
        // Showing the same car twice must find the object built the first time, or the count would
        // be 3.
        Lobby.ShowCar(other, false);
        Assert.Equal(2, Lobby.SpawnedCars.Count);
        // The hidden car is switched off and kept, which lets the way back reuse it.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(Lobby.SpawnedCars[1].SceneObject.ActiveSelf);

        Lobby.ShowCar(first.Car!, false);
        Assert.Equal(2, Lobby.SpawnedCars.Count);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(Lobby.SpawnedCars[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void AGlideEndsExactlyOnItsViewPoint()
    {
        Load();
        var target = _ui.Host.Scenes.ActiveScene!.CreateObject("Point");
        target.SetPositionAndRotation(new Vector3(4, 2, -3), Quaternion.CreateFromYawPitchRoll(1.2f, 0.1f, 0f));
        Rig.UpdateCameraPosition(target, 55f, 11f, 154f, instant: false);
        // A quarter of a second, still under way; twenty frames later, at about 0.58 seconds, the
        // glide has to be over.
        _ui.Frames(15);
        Assert.True(Rig.InTransition);
        _ui.Frames(20);
        Assert.False(Rig.InTransition);
        // Exact equality on purpose: the last step must land on the point, as easing that only
        // comes close would leave a small remainder.
        Assert.Equal(target.Position, CameraObject.Position);
        Assert.Equal(target.Rotation, CameraObject.Rotation);
        Assert.Equal(55f, Rig.Camera!.FieldOfView);
    }

    /// <summary>
    /// A full width is 180 degrees, so a quarter adds 45 to 90. Half a width would reach 180 and is
    /// held at 154, and 12 less 20 is held at 11.
    /// </summary>
    [Theory]
    // start yaw, drag across this share of the screen width, yaw after it (limits 11..154)
    [InlineData(90f, 0.25f, 135f)]
    [InlineData(90f, 0.5f, 154f)]
    [InlineData(90f, -0.25f, 45f)]
    [InlineData(12f, -0.1111111f, 11f)]
    [InlineData(150f, 0.2f, 154f)]
    public void ADragTurnsHalfATurnPerScreenWidthWithinTheLimits(float startYaw, float share, float yaw)
    {
        Load();
        Place(startYaw);
        // Even the widest case ends at 0.9 of the width, so the pointer stays on the screen.
        Drag(0.4f, 0.4f + share);
        Assert.Equal(yaw, Rig.ReadYaw(), 2);
    }

    [Fact]
    public void ADragThatStartsOnTheInterfaceOrUnderAViewThatForbidsItTurnsNothing()
    {
        Load();
        Place(90f);
        var play = _ui.Manager.GetView(_ui.Store.LobbyScreen.Asset!)!.SceneObject.Find("Play")!.GetComponent<Veltrand.Engine.UI.RectTransform>()!.ScreenBounds().Center;
        var screen = _ui.Host.Ui.ScreenSize;
        // The height is turned over because the bounds of a control and the pointer position count
        // y from opposite edges.
        Drag(play.X / screen.X, (play.X / screen.X) - 0.3f, 1f - (play.Y / screen.Y));
        Assert.Equal(90f, Rig.ReadYaw(), 2);

        var forbidding = DataFixtures.Make<UIViewConfig>("Forbidding", c =>
        {
            c.UIViewType = UIViewType.Popup;
            c.ViewAsset = "test/Plain";
            // The view's configuration alone blocks the camera; the rig takes it up while the view
            // is open and is free again once it is hidden.
            c.DisableInteractiveGarage = true;
        });
        _ui.Manager.Show(forbidding);
        _ui.Frames(2);
        Assert.False(Rig.IsDraggable);
        Drag(0.4f, 0.7f);
        Assert.Equal(90f, Rig.ReadYaw(), 2);

        _ui.Manager.Hide(forbidding);
        _ui.Frames(2);
        Assert.True(Rig.IsDraggable);
    }

    /// <summary>
    /// The two older OpenGL interfaces get 0 whatever the memory. The others get 2 above 7000 MB
    /// and 0 up to and including it, which also covers an unknown memory of 0.
    /// </summary>
    [Theory]
    // interface, video memory (MB), first launch → quality (-1: unchanged)
    [InlineData(GraphicsInterface.OpenGL21, 16000, true, 0)]
    [InlineData(GraphicsInterface.OpenGLES3, 16000, true, 0)]
    [InlineData(GraphicsInterface.Vulkan, 7000, true, 0)]
    [InlineData(GraphicsInterface.Vulkan, 7001, true, 2)]
    [InlineData(GraphicsInterface.OpenGL33, 8192, true, 2)]
    [InlineData(GraphicsInterface.OpenGL33, 0, true, 0)]
    [InlineData(GraphicsInterface.Direct3D11, 9000, false, -1)]
    public void TheFirstLaunchChoosesTheStartGraphicsHalfASecondAfterTheFirstEntry(GraphicsInterface api, int memory, bool firstLaunch, int quality)
    {
        _ui.Frame();
        // 1 is a value that no first-launch case ends with, so an unchanged quality can be told
        // from a chosen one.
        _ui.ClientSettings.Quality = 1;
        _ui.ClientSettings.FirstLaunch = firstLaunch;
        _ui.Host.Scenes.Rendering.Info = new RendererInfo(api, memory);
        Load();
        // With the three frames of Load this is 23 frames, just under 0.4 seconds, and nothing may
        // have changed yet; the next twenty cross the half second.
        _ui.Frames(20);
        Assert.Equal(1, _ui.ClientSettings.Quality);
        _ui.Frames(20);
        Assert.Equal(quality < 0 ? 1 : quality, _ui.ClientSettings.Quality);
        Assert.False(_ui.ClientSettings.FirstLaunch);
    }

    [Fact]
    public void ALobbyFrameAllocatesNothingIdleOrWhileTheCarIsTurned()
    {
        _ui.Frame();
        for (var i = 0; i < 3; i++)
        {
            _ui.Player.LevelUp();
        }

        _ui.RunUntil(_ui.Container.Resolve<OffersManager>().RefreshOffers());
        Load();
        var offers = _ui.Manager.GetView<LobbyView>(_ui.Store.LobbyScreen.Asset!)!.OfferWidgets;
        // Makes sure there is something to measure: without two running offers the idle frames
        // would have no countdown to draw.
        Assert.Equal(2, offers.Count(o => o.SceneObject.ActiveSelf && !o.IsExpired));

        // Both offers count down meanwhile: every batch of a second rewrites their seconds labels.
        var seconds = offers.Select(o => o.SceneObject.Find("Timer/Content/Seconds")!.GetComponent<TextElement>()!).ToList();
        _ui.Frames(60);
        var before = seconds.Select(s => s.Text).ToList();
        Assert.Equal(0, Veltrand.Tests.Shared.Allocations.SteadyState(_ui.Frame));
        // Shows that the labels did change while allocations were counted, so the zero includes
        // rewriting them.
        Assert.All(seconds.Zip(before), s => Assert.NotEqual(s.Second, s.First.Text));

        _ui.Host.Ui.Events.UseMouse = true;
        var screen = _ui.Host.Ui.ScreenSize;
        var frame = 0;
        void Dragging()
        {
            frame++;
            // The pointer jumps between 0.45 and 0.55 of the width with the button held, so every
            // frame of the drag moves the camera.
            _ui.Input.Next.PointerPosition = new Vector2(screen.X * ((frame & 1) == 0 ? 0.45f : 0.55f), screen.Y * 0.5f);
            _ui.Input.Next.SetButton(MouseButton.Left, true);
            _ui.Frame();
        }

        // The press and the first movement come before the measurement, so that only a drag in
        // progress is counted.
        Dragging();
        Dragging();
        var yaw = Rig.ReadYaw();
        Dragging();
        // Without this check a drag that turned nothing would pass as free of allocations.
        Assert.NotEqual(yaw, Rig.ReadYaw(), 1);
        Assert.Equal(0, Veltrand.Tests.Shared.Allocations.SteadyState(Dragging));
        Assert.True(Rig.IsDragging);
    }

    private static void Services(DiBinder b, UIViewManager manager)
    {
        b.BindSelf<DesignerScripts>();
        b.BindSelf<ReadinessService>();
        b.BindSelf<LootBoxManager>();
        b.BindSelf<RewardDicerService>();
        b.BindSelf<ScenesService>();
        b.BindSelf<SimulationWorldService>();
        b.BindSelf<RacesManager>();
        b.BindSelf<TournamentManager>();
        b.BindSelf<GarageCarConstructor>();

        // The race world a left race is replaced with.
        b.BindInstance(new FrameClock());
    }

    private void Load()
    {
        _ui.Frame();
        // A player who already has a current car keeps it; otherwise the car with this garage
        // prefab becomes the current one.
        if (_ui.Player.CurrentCar == null)
        {
            var kestrel = DataBase.GetAllData<CarData>().First(c => c.GaragePrefab == "car_kestrel_garage");
            _ui.Player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = kestrel }), makeCurrent: true);
        }

        var factory = (IComponentInitializer)_ui.Container.Resolve<IPrefabInstanceFactory>();
        // Must be set before the scene is loaded, since the components in it are injected as they
        // are created.
        _ui.Host.Scenes.ComponentInitializer = factory;
        // Additive, so the interface root that the harness has opened stays loaded.
        _ui.Host.Scenes.LoadScene("Lobby", LoadSceneMode.Additive);
        _ui.Frames(3);
    }

    // The camera at the lobby point's distance and height, turned to this yaw about the target.
    private void Place(float yaw)
    {
        var point = _ui.Host.Scenes.ActiveScene!.CreateObject("Yaw");
        var forward = new Vector3(MathF.Sin(float.DegreesToRadians(yaw)), 0, MathF.Cos(float.DegreesToRadians(yaw)));
        // For a yaw of 90 the forward vector is (1, 0, 0), which puts the point at (-6, 1.6, 0),
        // looking along positive X towards the middle.
        point.SetPositionAndRotation(new Vector3(0, 1.6f, 0) - (forward * 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(yaw)));
        Rig.UpdateCameraPosition(point, 40f, 11f, 154f, instant: true);
        _ui.Frame();
        // Confirms the starting yaw, so that a wrong result after a drag can only come from the
        // drag.
        Assert.Equal(yaw, Rig.ReadYaw(), 2);
    }

    // The mouse pressed at one share of the screen width, moved in steps to another, released.
    private void Drag(float from, float to, float height = 0.5f)
    {
        // Mouse handling is switched on for the length of the drag and off again at the end.
        _ui.Host.Ui.Events.UseMouse = true;
        var screen = _ui.Host.Ui.ScreenSize;
        void At(float x, bool down)
        {
            _ui.Input.Next.PointerPosition = new Vector2(x * screen.X, height * screen.Y);
            _ui.Input.Next.SetButton(MouseButton.Left, down);
            _ui.Frame();
        }

        // The pointer first arrives with the button up, so the press happens where it rests and
        // not in the middle of a jump.
        At(from, false);
        At(from, true);
        for (var i = 1; i <= 4; i++)
        {
            // Four equal steps: from 0.4 to 0.65 the pointer passes 0.4625, 0.525 and 0.5875, one
            // frame each.
            At(from + ((to - from) * i / 4), true);
        }

        At(to, false);
        _ui.Frame();
        _ui.Host.Ui.Events.UseMouse = false;
    }
}
