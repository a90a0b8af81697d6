namespace Veltrand.Engine.Entities;

/// <summary>The clock a system sees: inside the fixed step, the fixed step's; elsewhere, the frame's.</summary>
public readonly record struct WorldTime(double ElapsedTime, float DeltaTime);
