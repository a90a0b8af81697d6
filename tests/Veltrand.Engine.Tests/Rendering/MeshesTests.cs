/*
 * Checks the meshes built by Meshes and the index check in the Mesh constructor. A shared table of
 * shapes feeds one test for triangle counts and winding, while the other tests compare vertex
 * positions with hand-worked values.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Tests.Rendering;

public class MeshesTests
{
    /// <summary>
    /// The sphere has 8 segments and 4 rings: 8 triangles at each pole and two middle rings of 8
    /// quads, 16 + 32 = 48. The six-sided cylinder has 12 side triangles and 6 for each cap. Two
    /// ribbon stretches give 4.
    /// </summary>
    public static TheoryData<string, Mesh, int> Shapes => new()
    {
        { "box", Meshes.Box(new Vector3(1, 2, 3)), 12 },
        { "plane", Meshes.Plane(4, 2), 2 },
        { "sphere", Meshes.Sphere(1.5f, 8, 4), (8 * 2) + (8 * 2 * 2) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f, 6), (6 * 2) + (6 * 2) },
        { "ribbon", Meshes.Ribbon([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20)], 4f), 4 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleIsWoundClockwiseSeenFromOutside(string shape, Mesh mesh, int triangles)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var facing = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            var normal = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            // In these left-handed axes the cross product of a clockwise triangle points at the
            // viewer, so it must agree with the corner normals. The strict comparison also fails a
            // triangle without area.
            Assert.True(Vector3.Dot(facing, normal) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void BoxSpansItsSize()
    {
        var mesh = Meshes.Box(new Vector3(1, 2, 3));
        var max = Vector3.Zero;
        foreach (var v in mesh.Positions)
        {
            max = Vector3.Max(max, v);
        }

        // Half the size on each axis, as for a box centred on its origin.
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), max);
    }

    [Fact]
    public void RibbonReachesLeftAndRightAcrossTheGroundDirection()
    {
        // Heading +z, the right is +x (the right of a ground direction d is (d.z, 0, -d.x)).
        var mesh = Meshes.Ribbon([Vector3.Zero, new Vector3(0, 0, 10)], [1f, 1f], [3f, 3f]);

        Assert.Equal([new Vector3(-1, 0, 0), new Vector3(3, 0, 0), new Vector3(-1, 0, 10), new Vector3(3, 0, 10)], mesh.Positions.ToArray());
        Assert.All(mesh.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
        // A single point has no stretch to cover, so it gives an empty mesh instead of an error.
        Assert.Equal(0, Meshes.Ribbon([Vector3.Zero], 2f).TriangleCount);
    }

    [Fact]
    public void MeshRefusesIndicesOutsideItsVertices()
    {
        // With one vertex only index 0 is valid, and the message has to name the offending index.
        var e = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [0, 0, 1]));
        Assert.Contains("Index 1", e.Message);
    }
}
