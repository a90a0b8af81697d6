using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Gives the <see cref="MeshRenderer"/> of its object (added when missing) a procedural shape when it awakes.
/// <see cref="Size"/>: a box's size; a plane's width (x) and length (z); a sphere's diameter (x); a cylinder's
/// diameter (x) and height (y).
/// </summary>
public class ProceduralMesh : Component
{
    [SerializeField]
    public MeshShape Shape { get; set; } = MeshShape.Box;

    [SerializeField]
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Segments around a sphere or cylinder.</summary>
    [SerializeField]
    public int Segments { get; set; } = 24;

    /// <summary>Builds the mesh again from the current settings.</summary>
    public void Rebuild()
    {
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Shape switch
        {
            MeshShape.Plane => Meshes.Plane(Size.X, Size.Z),
            MeshShape.Sphere => Meshes.Sphere(Size.X * 0.5f, Segments, Math.Max(2, Segments / 2)),
            MeshShape.Cylinder => Meshes.Cylinder(Size.X * 0.5f, Size.Y, Segments),
            _ => Meshes.Box(Size),
        };
    }

    protected override void Awake() => Rebuild();
}
