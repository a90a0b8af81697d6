using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws an entity: a procedural shape of <see cref="Size"/> (as <see cref="ProceduralMesh"/> reads it) turned by
/// <see cref="Rotation"/> and centred on <see cref="Offset"/> in the entity's frame, with its world matrix (<c>LocalToWorld</c>), in
/// <see cref="Color"/> through <see cref="Material"/>. Material-property components on the entity
/// (<see cref="MaterialPropertyAttribute"/>) override the colour or the intensity. A <see cref="Disabled"/> entity is not drawn.
/// </summary>
public struct RenderMesh : IComponentData
{
    public MeshShape Shape;

    public Vector3 Size;

    public Vector3 Offset;

    /// <summary>The shape's turn in the entity's frame; the default (all zero) is none.</summary>
    public Quaternion Rotation;

    /// <summary>RGBA, the material's own colour.</summary>
    public Vector4 Color;

    public RenderMaterial Material;

    /// <summary>An emissive material's own intensity, used when the entity has no "_Intensity" override.</summary>
    public float Intensity;
}
