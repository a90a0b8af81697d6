using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Rendering;

/// <summary>The per-entity base colour ("_BaseColor", RGBA): replaces the colour of the entity's <see cref="RenderMesh"/>.</summary>
[MaterialProperty(MaterialProperties.BaseColor)]
public struct MaterialBaseColor : IComponentData, IMaterialPropertyValue
{
    public Vector4 Value;

    public readonly Vector4 PropertyValue => Value;
}
