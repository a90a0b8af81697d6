using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>One sample of a road curve: the point, the curve's derivative there (not normalised) and the spline's up vector.</summary>
public readonly record struct CurveSample(Vector3 Position, Vector3 Tangent, Vector3 Normal);
