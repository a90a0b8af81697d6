using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>A car part's second skin colour ("_ExtColor0", RGBA), from the car's skin.</summary>
[MaterialProperty(MaterialProperties.ExtColor0)]
public struct CarMaterialExtColor0Ecs : IComponentData, IMaterialPropertyValue
{
    public Vector4 Value;

    public readonly Vector4 PropertyValue => Value;
}
