using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes the settings singletons that the managed settings assets carry: GameSettingsEcs, CarSettingsEcs,
/// DriftSettingsEcs, BotSettingsEcs, with CarDebugSettingsEcs and GyroSettingsEcs.
/// </summary>
public sealed class SimulationSettingsAuthoring : IComponentData
{
}
