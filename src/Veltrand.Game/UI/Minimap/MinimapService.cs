using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Minimap;

/// <summary>
/// Brings the race's road to the race screen's <see cref="MinimapRenderer"/> once the screen exists (looking for it
/// once a frame, at most <see cref="MaxLookUps"/> times, with a picture side by the graphics quality) and hands it
/// every position update. A renderer whose screen has gone counts as none. Main thread only.
/// </summary>
public sealed class MinimapService : IDisposable
{
    /// <summary>Frames the race screen is looked for before the road is given up.</summary>
    public const int MaxLookUps = 1001;

    private readonly UIViewManager _viewManager;
    private readonly ClientSettings _clientSettings;
    private Subscriptions _subscriptions;
    private CancellationTokenSource? _waiting;
    private MinimapRenderer? _renderer;

    public MinimapService(UIViewManager viewManager, ClientSettings clientSettings, IGameEventListener eventListener)
    {
        ArgumentNullException.ThrowIfNull(eventListener);
        _viewManager = viewManager;
        _clientSettings = clientSettings;
        _subscriptions += eventListener.Subscribe<MinimapInitializeGameEvent>(e => Initialize(e.Curves));
        _subscriptions += eventListener.Subscribe<MinimapStateGameEvent>(OnState);
    }

    /// <summary>The renderer of the live race screen the road went to, or null.</summary>
    public MinimapRenderer? Renderer => _renderer is { IsDestroyed: false, SceneObject.IsDestroyed: false } live ? live : null;

    /// <summary>128 pixels a side below quality 2, else 512.</summary>
    public static int GetRTSideByQualityLevel(int quality) => quality < 2 ? 128 : 512;

    /// <summary>Starts looking for the race screen to draw <paramref name="curves"/> on; a wait still running for an earlier road ends.</summary>
    public void Initialize(IReadOnlyList<BezierCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        _waiting?.Cancel();
        _waiting?.Dispose();
        _waiting = new CancellationTokenSource();
        WaitForRaceScreenAsync(curves, _waiting.Token).Forget();
    }

    public void UpdateMinimap(ReadOnlySpan<Vector3> enemies, Vector3 player, float yaw) => Renderer?.UpdateMinimap(enemies, player, yaw);

    public void SetZoom(float zoom) => Renderer?.SetZoom(zoom);

    public void Dispose()
    {
        _subscriptions.Dispose();
        _waiting?.Cancel();
        _waiting?.Dispose();
        _waiting = null;
    }

    private void OnState(MinimapStateGameEvent e)
    {
        if (Renderer is not { } renderer)
        {
            return;
        }

        renderer.UpdateMinimap(e.EnemiesPositions.Span, e.PlayerPosition, e.PlayerYaw);
        renderer.SetZoom(e.Zoom);
    }

    private async Task WaitForRaceScreenAsync(IReadOnlyList<BezierCurve> curves, CancellationToken cancellation)
    {
        for (var frames = 0; frames < MaxLookUps; frames++)
        {
            if (FindRenderer() is { } renderer)
            {
                _renderer = renderer;
                renderer.Initialize(curves, GetRTSideByQualityLevel(_clientSettings.Quality));
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RaceView found after {0} frames", frames));
                return;
            }

            if (frames + 1 < MaxLookUps)
            {
                await MainThread.NextFrame(cancellation);
            }
        }
    }

    private MinimapRenderer? FindRenderer()
    {
        if (_viewManager.IsDestroyed || ViewConfigStore.Instance?.RaceScreen.Asset is not { } config)
        {
            return null;
        }

        return _viewManager.GetView<RaceView>(config) is { IsDestroyed: false } view ? view.MinimapRenderer : null;
    }
}
