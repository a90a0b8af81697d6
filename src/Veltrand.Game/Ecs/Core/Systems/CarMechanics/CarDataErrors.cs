using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Data errors that reach a race (check-content refuses them first): the systems keep a safe value instead
/// of failing mid-loop, and each kind of error is logged once per car, not once per step.
/// </summary>
internal sealed class CarDataErrors
{
    private readonly HashSet<(Entity Car, string Kind)> _reported = [];

    /// <summary>A skill the systems divide by: finite and above 0.</summary>
    public static bool IsUsableSkill(float value) => value > 0f && float.IsFinite(value);

    /// <summary>True the first time <paramref name="kind"/> is seen for <paramref name="car"/>: the caller logs it then.</summary>
    public bool FirstTime(Entity car, string kind) => _reported.Add((car, kind));
}
