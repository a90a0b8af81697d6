namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>What limits a bot's speed this step: the time it allows itself to shed the excess, the curvature that sets the limit, and the limit.</summary>
/// <param name="TimeFactor">Seconds in which the excess over <paramref name="MaxSpeed"/> is to go: 2 unless a corner ahead needs braking now (then down to 0.1).</param>
/// <param name="CornerCurvature">The corner's curvature when it needs braking now, else 0 (1/m).</param>
/// <param name="MaxSpeed">The fastest speed the larger of the corner's and the steering's curvature allows, at most 100 m/s.</param>
public readonly record struct BotSpeedLimit(float TimeFactor, float CornerCurvature, float MaxSpeed);
