/*
 * Checks values shared through variable objects: float and integer references, stored poses
 * applied to scene objects, and a component that writes a float when triggered. The tests that
 * need objects create them in the scene made by the constructor, and configure components while
 * their object is inactive so that the enable trigger finds them complete.
 */
using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.SO.Variable;
using Veltrand.VFX;

namespace Veltrand.Game.Tests.SO;

public sealed class SharedValueTests : IDisposable
{
    private readonly SceneManager _scenes = new(new FrameLoop());

    public SharedValueTests() => _scenes.CreateScene("values");

    public void Dispose() => _scenes.Dispose();

    [Fact]
    public void AReferenceReadsItsConstantOrItsVariableAndWithoutEitherAFloatReadsZero()
    {
        var constant = new FloatReference { useConstant = true, constantValue = 2.5f };
        var empty = new FloatReference();
        var ints = new IntReference();

        Assert.Equal(2.5f, constant.Value);
        Assert.Equal(0f, empty.Value);
        // With neither constant nor variable, a float reference reads 0 but has nowhere to store a
        // value, so writing throws; the integer reference throws on reading already.
        Assert.Throws<InvalidOperationException>(() => empty.Value = 1f);
        Assert.Throws<InvalidOperationException>(() => ints.Value);
        // Writing through Value lands in constantValue when useConstant is set.
        constant.Value = 4f;
        Assert.Equal(4f, constant.constantValue);
    }

    [Fact]
    public void TheDefaultMasksMoveAndTurnTheObjectToTheStoredPoseAndKeepItsScale()
    {
        var pose = new TransformInfoVariable { Value = new TransformInfo { Position = new Vector3(1, 2, 3), Rotation = new Vector3(10, 90, 0), Scale = new Vector3(5, 5, 5) } };
        var moved = _scenes.CreateObject("moved");
        moved.LocalScale = new Vector3(2, 2, 2);
        moved.SetActive(false);
        var setter = moved.AddComponent<SetTransformInfo>();
        setter.Pose = pose;
        setter.triggerOnEnable = true;

        moved.SetActive(true);

        Assert.Equal(new Vector3(1, 2, 3), moved.Position);
        AssertAngles(new Vector3(10, 90, 0), EulerDegrees.From(moved.Rotation));
        // The stored scale of 5 must be left out by the default masks, so the object keeps its own
        // 2 while position and rotation are taken over.
        Assert.Equal(new Vector3(2, 2, 2), moved.LocalScale);
    }

    [Fact]
    public void APoseCopiedFromOneObjectPutsAnotherThereAndAMissingObjectChangesNothing()
    {
        var parent = _scenes.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var source = _scenes.CreateObject("source");
        source.SetParent(parent);
        source.LocalPosition = new Vector3(0, 1, 0);
        source.LocalRotation = EulerDegrees.ToRotation(new Vector3(0, 45, 0));
        var pose = new TransformInfoVariable();

        pose.CopyTransformInfo(source);
        var target = _scenes.CreateObject("target");
        // The masks apply to position, rotation and scale in turn: the whole position, only the Y
        // angle, no scale.
        pose.SetTransformInfo(target, new TransformProperties(true), new TransformProperties(false) { y = true }, new TransformProperties(false));
        pose.CopyLocalTransformInfo(null);

        // The copy takes world values, so the parent's (10, 0, 0) plus the local (0, 1, 0) gives
        // (10, 1, 0). Still finding that here also shows that copying from null left the pose
        // alone.
        Assert.Equal(new Vector3(10, 1, 0), pose.Value.Position);
        Assert.Equal(new Vector3(10, 1, 0), target.Position);
        AssertAngles(new Vector3(0, 45, 0), EulerDegrees.From(target.Rotation));
    }

    [Fact]
    public void SetFloatVariableWritesItsValueOnItsTriggers()
    {
        var shared = DataFixtures.Make<FloatVariable>("shared");
        var holder = _scenes.CreateObject("writer");
        holder.SetActive(false);
        var writer = holder.AddComponent<SetFloatVariable>();
        writer.value = new FloatReference { useConstant = true, constantValue = 0.75f };
        writer.triggerOnDisable = true;
        writer.floatVariable = new(shared);
        holder.SetActive(true);
        // Only the disable trigger is set, so activating the object must leave the variable at 0;
        // deactivating it then writes 0.75.
        Assert.Equal(0f, shared.Value);

        holder.SetActive(false);

        Assert.Equal(0.75f, shared.Value);
    }

    /// <summary>
    /// Angles come back from a stored rotation with rounding errors, so each axis is compared to
    /// three decimals.
    /// </summary>
    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
