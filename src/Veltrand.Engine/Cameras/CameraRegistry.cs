using System.Runtime.CompilerServices;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// The live virtual cameras and shake players of one scene manager, kept up to date as they are enabled and
/// disabled. Each camera gets a rising activation number when it goes live, so the newest live one is known.
/// Main thread only.
/// </summary>
public sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<SceneManager, CameraRegistry> Registries = [];

    private readonly List<VirtualCameraBase> _cameras = [];
    private readonly List<ShakePlayer> _shakes = [];
    private long _activations;

    private CameraRegistry()
    {
    }

    /// <summary>Live cameras that no other camera drives (the brain's candidates), in the order they went live.</summary>
    public IReadOnlyList<VirtualCameraBase> Cameras => _cameras;

    /// <summary>Live shake players, in the order they went live.</summary>
    public IReadOnlyList<ShakePlayer> Shakes => _shakes;

    /// <summary>The registry of <paramref name="scenes"/>, made on first use.</summary>
    public static CameraRegistry Of(SceneManager scenes) => Registries.GetValue(scenes, static _ => new CameraRegistry());

    internal void Set(VirtualCameraBase camera, bool live)
    {
        _cameras.Remove(camera);
        if (live)
        {
            camera.ActivationIndex = ++_activations;
            if (camera.ParentCamera == null)
            {
                _cameras.Add(camera);
            }
        }
    }

    internal void Set(ShakePlayer shake, bool live)
    {
        _shakes.Remove(shake);
        if (live)
        {
            _shakes.Add(shake);
        }
    }
}
