using System.Numerics;

namespace Veltrand.SO.Variable;

/// <summary>A shared vector of three floats.</summary>
public sealed class Vector3Variable : SOVariable<Vector3>
{
}
