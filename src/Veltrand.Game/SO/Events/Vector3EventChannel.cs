using System.Numerics;

namespace Veltrand.SO.Events;

/// <summary>A channel of a vector of three floats.</summary>
public sealed class Vector3EventChannel : EventChannel<Vector3>
{
}
