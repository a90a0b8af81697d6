using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A car template's camera; with RaceCameraSettingsAuthoring it bakes to CameraSettingsEcs.
/// </summary>
public sealed class CarPrefabAuthoring : IComponentData
{
    public bool _cameraFocus;

    public bool _inputFocus;

    /// <summary>Name of the race camera rig's template, used when RaceCameraSettingsAuthoring names none.</summary>
    public string raceCamera3 = string.Empty;
}
