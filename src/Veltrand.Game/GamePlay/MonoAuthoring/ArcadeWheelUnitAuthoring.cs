
namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A ray-cast wheel (with WheelUnitAuthoring on the same entity); bakes to ArcadeWheelUnitTagEcs.
/// </summary>
public sealed class ArcadeWheelUnitAuthoring : WheelUnitBaseAuthoring
{
}
