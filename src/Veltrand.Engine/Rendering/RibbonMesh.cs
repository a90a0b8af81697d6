using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Gives the <see cref="MeshRenderer"/> of its object (added when missing) a flat strip of <see cref="Width"/>
/// along <see cref="Points"/> (local space) when it awakes; code that makes roads calls <see cref="Meshes.Ribbon(ReadOnlySpan{Vector3}, ReadOnlySpan{float}, ReadOnlySpan{float})"/> directly.
/// </summary>
public class RibbonMesh : Component
{
    [SerializeField]
    public Vector3[] Points { get; set; } = [];

    [SerializeField]
    public float Width { get; set; } = 4f;

    public void Rebuild()
    {
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Ribbon(Points, Width);
    }

    protected override void Awake() => Rebuild();
}
