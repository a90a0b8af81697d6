using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.DebugPanel;

/// <summary>Shows one of two sets of objects and hides the other, and switches tilt steering of the running race on or off.</summary>
public sealed class SwitchControl : Component
{
    [SerializeField]
    public SceneObject[] C1 = [];

    [SerializeField]
    public SceneObject[] C2 = [];

    /// <summary>True: the first set shows.</summary>
    [SerializeField]
    public bool state = true;

    public void UpdateControls()
    {
        foreach (var obj in C1)
        {
            obj?.SetActive(state);
        }

        foreach (var obj in C2)
        {
            obj?.SetActive(!state);
        }
    }

    public void Switch()
    {
        state = !state;
        UpdateControls();
    }

    /// <summary>Writes the tilt flag of the running race world's gyro settings; without them it logs an error and changes nothing.</summary>
    public void ActivateGyro(bool activate)
    {
        var manager = DefaultWorld.Current?.EntityManager;
        if (manager == null || !manager.HasSingleton<GyroSettingsEcs>())
        {
            Log.Error($"[SwitchControl] no {nameof(GyroSettingsEcs)} singleton in the running race world; tilt steering stays as it is");
            return;
        }

        manager.GetSingletonRef<GyroSettingsEcs>().EnableGyro = activate;
    }

    protected override void Start() => UpdateControls();
}
