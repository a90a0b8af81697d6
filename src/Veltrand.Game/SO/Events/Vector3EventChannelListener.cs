using System.Numerics;

namespace Veltrand.SO.Events;

/// <summary>Answers every raise of a vector channel.</summary>
public sealed class Vector3EventChannelListener : EventChannelListener<Vector3>
{
}
