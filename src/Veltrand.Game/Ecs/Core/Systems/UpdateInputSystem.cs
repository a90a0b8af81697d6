using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Advances the car input's own input-action instance once per fixed step, just before <see cref="CarInputSystem"/>
/// reads it: a press performs in exactly one step, however many steps a frame holds, and its handlers run here.
/// </summary>
[UpdateInGroup(typeof(CarInputSystemGroup), OrderFirst = true)]
public sealed class UpdateInputSystem : SystemBase
{
    private CarInputSystem? _carInput;

    protected override void OnCreate() => _carInput = World.GetExistingSystem(typeof(CarInputSystem)) as CarInputSystem;

    protected override void OnUpdate() => _carInput?.Actions.Update();
}
