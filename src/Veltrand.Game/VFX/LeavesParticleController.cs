using System.Globalization;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.VFX;

/// <summary>
/// Leaves stirred by passing cars: the n-th car seen sets the effect's "CarPos" + n and "CarVel" + n, when the effect
/// has them (so the effect decides how many cars stir leaves). Subscribes while enabled; a destroyed car leaves the
/// list and the cars after it move up. Main thread only; nothing of a frame allocates once every car is known.
/// </summary>
public sealed class LeavesParticleController : Component
{
    private readonly List<object> carIDs = [];
    private readonly List<(string Position, string Velocity)> _names = [];
    private IGameEventListener? _gameEventListener;
    private Subscriptions _subs;

    [SerializeField]
    private ParticleEffect? _leaves = null;

    public IReadOnlyList<object> Cars => carIDs;

    /// <summary>The effect the cars stir; set by the scene.</summary>
    public ParticleEffect? Leaves
    {
        get => _leaves;
        set => _leaves = value;
    }

    [Inject]
    public void Inject(IGameEventListener gameEventListener) => _gameEventListener = gameEventListener;

    protected override void OnEnable()
    {
        if (_gameEventListener is not { } listener)
        {
            Log.Error($"[vfx] {SceneObject.Path}: not injected, so no leaves are stirred");
            return;
        }

        _subs += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
        _subs += listener.Subscribe<RaceObjectDestroyedGameEvent>(e =>
        {
            if (e.ObjectToken is { } token)
            {
                carIDs.Remove(token);
            }
        });
    }

    protected override void OnDisable() => _subs.Dispose();

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (e.CarToken is not { } token)
        {
            return;
        }

        var i = carIDs.IndexOf(token);
        if (i < 0)
        {
            carIDs.Add(token);
            while (_names.Count < carIDs.Count)
            {
                var n = _names.Count.ToString(CultureInfo.InvariantCulture);
                _names.Add(("CarPos" + n, "CarVel" + n));
            }

            return;
        }

        var (position, velocity) = _names[i];
        if (_leaves != null && _leaves.HasVector3(position))
        {
            _leaves.SetVector3(position, e.Transform.Position);
            _leaves.SetVector3(velocity, e.Velocity);
        }
    }
}
