/*
 * Checks the pose arithmetic of scene objects: axis directions, parent-to-child composition and
 * changes of parent. Each test sets local or world values on objects in a fresh SceneHost and
 * reads the result without running a frame, so a pose must be up to date as soon as it is set.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Rotations built from a rounded pi leave tiny errors in the components, so exact equality
    /// would fail.
    /// </summary>
    private const float Tolerance = 1e-5f;

    [Fact]
    public void PositiveYawTurnsForwardTowardsTheRight()
    {
        using var host = new SceneHost();
        var car = host.Scene.CreateObject("car");
        car.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        AssertClose(Vector3.UnitX, car.Forward);
        AssertClose(-Vector3.UnitZ, car.Right);
        AssertClose(Vector3.UnitY, car.Up);
    }

    [Fact]
    public void ChildWorldPoseComposesParentScaleRotationAndPosition()
    {
        using var host = new SceneHost();
        var parent = host.Scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), the
        // quarter turn makes it (2, 0, 0), and the parent's position gives (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);

        parent.LocalPosition = Vector3.Zero;
        AssertClose(new Vector3(2, 0, 0), child.Position);

        // Setting a world position goes the other way: the turn about Y leaves (0, 4, 0) alone and
        // dividing by the scale of 2 gives (0, 2, 0).
        child.Position = new Vector3(0, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
        AssertClose(child.LocalPosition, child.Parent!.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalPoseAsAsked(bool keepWorld)
    {
        using var host = new SceneHost();
        var parent = host.Scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(0, 0, 5);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var obj = host.Scene.CreateObject("obj");
        obj.LocalPosition = new Vector3(1, 0, 0);

        obj.SetParent(parent, keepWorld);

        // When the local pose is kept, the half turn sends (1, 0, 0) to (-1, 0, 0) and the
        // parent's position adds 5 on z.
        AssertClose(keepWorld ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 5), obj.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
