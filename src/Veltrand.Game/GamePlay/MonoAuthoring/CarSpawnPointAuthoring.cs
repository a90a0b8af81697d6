using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A spawn point; bakes to SpawnPointEcs (and PlayerTagEcs on the player's point).
/// </summary>
public sealed class CarSpawnPointAuthoring : IComponentData
{
    /// <summary>The player's point.</summary>
    public bool _isPlayer;

    /// <summary>The race camera follows the car spawned here.</summary>
    public bool _cameraFocus;

    /// <summary>A car instance template (car, skin, bot profile, upgrades).</summary>
    public CarInstanceTemplate? _car;
}
