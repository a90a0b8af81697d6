using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// The car's controller: pedals, smoothed input and direction cool-down, and InputFocusTagEcs when it takes the
/// player's input.
/// </summary>
public sealed class CarControllerAuthoring : IComponentData
{
    public bool _inputFocus;
}
