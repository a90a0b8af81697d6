using System.Numerics;

namespace Veltrand.Core;

/// <summary>A curve evaluated by a parameter t in [0, 1].</summary>
public interface ICurvePoint
{
    Vector3 GetPoint(float t);
}
