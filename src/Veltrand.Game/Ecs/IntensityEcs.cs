using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;

namespace Veltrand.Ecs;

/// <summary>How bright a light part of the followed car glows ("_Intensity"); given once, never changed.</summary>
[MaterialProperty(MaterialProperties.Intensity)]
public struct IntensityEcs : IComponentData, IMaterialPropertyValue
{
    public float Value;

    public readonly Vector4 PropertyValue => new(Value, 0f, 0f, 0f);
}
