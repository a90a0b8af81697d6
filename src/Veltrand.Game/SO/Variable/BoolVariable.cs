using System.Numerics;

namespace Veltrand.SO.Variable;

/// <summary>Despite its name, a shared vector of three floats (the same value type as <see cref="Vector3Variable"/>); nothing of ours uses it.</summary>
public sealed class BoolVariable : SOVariable<Vector3>
{
}
