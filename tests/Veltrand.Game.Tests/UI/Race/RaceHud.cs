using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Race;

/// <summary>
/// The shipped race screen opened on the interface harness with the race's clock and statistics, a player with a
/// car and a default simulation world of its own (for the back-to-track command). Frames run at 1/60 s.
/// </summary>
public sealed class RaceHud : IDisposable
{
    private readonly World? _previousWorld = DefaultWorld.Current;
    private readonly DataId<UIViewConfig> _shippedPause;

    public RaceHud(InputMethodCode method = InputMethodCode.Touch, Action<MetaPlayer>? player = null)
    {
        Ui = new UiHarness((b, _) =>
        {
            b.BindInstance(Clock);
            b.BindSelf<RaceTimeService>();
            b.BindSelf<RaceStats>();
        });
        // The race view opens the pause popup by its configuration; a plain modal popup stands in for the shipped one,
        // whose settings need the store and the races manager.
        _shippedPause = Ui.Store.RacePausePopup;
        PausePopup = UiHarness.Config("Pause", UIViewType.Popup, "test/Closable", modal: true);
        Ui.Store.RacePausePopup = new DataId<UIViewConfig>(PausePopup);
        World = World.Create("hud test");
        DefaultWorld.Current = World;
        var car = DataBase.GetAllData<CarData>().First(c => c.Engine.Asset != null);
        Car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car });
        if (player == null)
        {
            Ui.Player.AddCar(Car, makeCurrent: true);
        }
        else
        {
            player(Ui.Player);
        }

        Ui.ClientSettings.InputMethod = method;
        Stats.Initialize();
        using var log = new Veltrand.Game.Tests.Core.GameEventsSubSystem.LogCapture();
        Ui.Manager.Show(Ui.Store.RaceScreen.Asset!);
        Frames(2);
        View = Ui.Manager.GetView<RaceView>(Ui.Store.RaceScreen.Asset!) ?? throw new InvalidOperationException("the race screen did not open: " + string.Join(" | ", log.Sink.Lines.Select(l => l.Message)));
    }

    public UiHarness Ui { get; }

    public UIViewConfig PausePopup { get; }

    /// <summary>The race clock's frame clock, advanced by <see cref="Frame"/>.</summary>
    public Veltrand.Engine.Tasks.FrameClock Clock { get; } = new();

    public World World { get; }

    public RovakDesc Car { get; }

    public RaceView View { get; }

    public RaceStats Stats => Ui.Views.Resolve<RaceStats>();

    public IGameEventSender Bus => Ui.Broker;

    public T Find<T>(string path)
        where T : class => View.SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    public TextElement Text(string path) => Find<TextElement>(path);

    public bool Active(string path) => View.SceneObject.Find(path)?.ActiveInHierarchy == true;

    public void StartRace()
    {
        Bus.SendEmptyEvent<RaceStartedGameEvent>();
        Frame();
    }

    /// <summary>One frame of 1/60 s, the race clock included.</summary>
    public void Frame()
    {
        Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        Ui.Frame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>The player's car state of this frame, as the broadcast system sends it.</summary>
    public void CarState(Vector3 velocity, Vector3 roadDir, float accelerator = 1f, RaceCarStateGameEvent.NitroInfo? nitro = null, float distance = 0f)
    {
        Bus.SendEvent<RaceCarStateGameEvent>(e =>
        {
            e.Car = Car;
            e.IsPlayer = true;
            e.Velocity = velocity;
            e.RoadDir = Veltrand.Core.MathUtils.NormVec3.Normalized(roadDir);
            e.AccelerationPedal = accelerator;
            e.Nitro = nitro;
            e.Distance = distance;
        });
    }

    public void Dispose()
    {
        Ui.Store.RacePausePopup = _shippedPause;
        Ui.Dispose();
        World.Dispose();
        DefaultWorld.Current = _previousWorld;
    }
}
