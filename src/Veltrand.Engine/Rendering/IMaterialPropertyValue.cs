using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>The value of a material-property override component: a colour as RGBA, a number in X.</summary>
public interface IMaterialPropertyValue
{
    Vector4 PropertyValue { get; }
}
