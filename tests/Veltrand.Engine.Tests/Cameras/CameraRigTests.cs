/*
 * Tests the camera rig by running scene frames and reading the pose and field of view that end up
 * on the real camera. Virtual, mixing and free-look cameras only propose a view; the brain, a
 * component on the same object as the real camera, picks one and applies it when a frame runs.
 * Changes therefore show only after the host has run a frame. The axis and culling tests call
 * their types directly and need no frame.
 */
using System.Numerics;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tests.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private readonly SceneHost _host = new();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var obj = _host.Scene.CreateObject("Main Camera");
        _camera = obj.AddComponent<Camera>();
        _brain = obj.AddComponent<CameraBrain>();
        // With no blend time a switch shows in full on the next frame, so tests can compare exact
        // poses. The blend test sets its own time.
        _brain.BlendTime = 0f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheBrainShowsTheLiveCameraOfHighestPriorityAndTheNewestOnATie()
    {
        var low = Camera("low", new Vector3(1, 0, 0), priority: 5);
        var high = Camera("high", new Vector3(2, 0, 0), priority: 20);
        var tie = Camera("tie", new Vector3(3, 0, 0), priority: 20);
        _host.Frame();
        // Both cameras at 20 beat the one at 5, and of those two the later created one wins.
        Assert.Same(tie, _brain.ActiveCamera);
        Assert.Equal(new Vector3(3, 0, 0), _camera.SceneObject.Position);

        tie.SceneObject.SetActive(false);
        _host.Frame();
        Assert.Same(high, _brain.ActiveCamera);

        // Going live again makes it the newest of its priority once more.
        tie.SceneObject.SetActive(true);
        // Switching this one off and on after the other came back makes it the later to go live,
        // so the tie now falls the other way.
        high.Enabled = false;
        high.Enabled = true;
        _host.Frame();
        Assert.Same(high, _brain.ActiveCamera);

        // Both drop below the remaining camera's 5, which shows that priority is read again after
        // a camera has gone live.
        high.Priority = 1;
        tie.Priority = 1;
        _host.Frame();
        Assert.Same(low, _brain.ActiveCamera);
    }

    [Fact]
    public void ABlendEasesFromTheOldCameraToTheNewOverTheBlendTime()
    {
        _brain.BlendTime = 1f;
        _brain.BlendEase = Ease.InOutCubic;
        var a = Camera("a", Vector3.Zero, priority: 10);
        // The first camera must be live for a frame before the second exists, or there would be
        // nothing to blend from.
        _host.Frame();
        var b = Camera("b", new Vector3(10, 0, 0), priority: 11);
        b.FieldOfView = 90f;

        // 15 frames of 1/60 s: a quarter of the blend, eased in-out cubic to 0.0625.
        _host.Frame(15);
        Assert.True(_brain.IsBlending);
        // In-out cubic is 4t³ in its first half: 4 × 0.25³ = 0.0625, and 0.0625 of the 10 m way is
        // 0.625. The field of view moves by the same share, from 60 towards 90.
        Assert.Equal(0.625f, _camera.SceneObject.Position.X, 3);
        Assert.Equal(60f + (30f * 0.0625f), _camera.FieldOfView, 3);

        // 15 + 45 = 60 frames make the full second, so the blend is over and the new camera's
        // values hold exactly.
        _host.Frame(45);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), _camera.SceneObject.Position);
        Assert.Equal(90f, _camera.FieldOfView);
    }

    [Fact]
    public void AVirtualCameraSitsAtItsOffsetInTheFollowFrameAndLooksAtItsTarget()
    {
        var target = _host.Scene.CreateObject("car");
        // A quarter turn about Y takes the object's forward from +Z to +X, so an offset in world
        // axes would give a different position.
        target.SetPositionAndRotation(new Vector3(5, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var look = _host.Scene.CreateObject("look");
        // The look target is at height 1, the same as the camera with its offset, so the expected
        // view direction is level.
        look.Position = new Vector3(5, 1, 5);
        var vc = Camera("vc", Vector3.Zero, priority: 10);
        vc.Follow = target;
        vc.LookAt = look;
        vc.FollowOffset = new Vector3(0, 1, -6);
        _host.Frame();

        // The car faces +X: six metres behind it is -X.
        AssertClose(new Vector3(-1, 1, 5), _camera.SceneObject.Position);
        AssertClose(Vector3.UnitX, _camera.SceneObject.Forward);
    }

    /// <summary>
    /// The children are virtual cameras too, yet the brain must pick the mixer and not one of them.
    /// </summary>
    [Fact]
    public void AMixingCameraBlendsItsChildrenByWeightAndItsChildrenAreNoCandidates()
    {
        var root = _host.Scene.CreateObject("rig");
        var mix = root.AddComponent<MixingCamera>();
        var near = Child(root, "near", new Vector3(0, 0, 0), 40f);
        var far = Child(root, "far", new Vector3(0, 0, -10), 80f);
        // Weights go by child index, in order of creation. Here z is 0.25 × -10 = -2.5 and the
        // field of view 0.75 × 40 + 0.25 × 80 = 50.
        mix.SetWeight(0, 0.75f);
        mix.SetWeight(1, 0.25f);
        _host.Frame();

        Assert.Same(mix, _brain.ActiveCamera);
        Assert.Equal([near, far], mix.ChildCameras);
        AssertClose(new Vector3(0, 0, -2.5f), _camera.SceneObject.Position);
        Assert.Equal(50f, _camera.FieldOfView, 3);

        mix.SetWeight(0, 0f);
        mix.SetWeight(1, 1f);
        _host.Frame();
        AssertClose(new Vector3(0, 0, -10), _camera.SceneObject.Position);
    }

    [Fact]
    public void AFreeLookCameraSlidesBetweenItsRingsBehindTheTargetsHeading()
    {
        var target = _host.Scene.CreateObject("car");
        var free = _host.Scene.CreateObject("free").AddComponent<FreeLookCamera>();
        free.Follow = target;
        // An orbit is a height and a radius. The vertical axis runs over the three rings: 0 is the
        // first, 0.5 the second and 1 the third.
        free.SetOrbit(0, new FreeLookOrbit(1, 4));
        free.SetOrbit(1, new FreeLookOrbit(2, 6));
        free.SetOrbit(2, new FreeLookOrbit(4, 2));

        free.YAxis.Value = 0.5f;
        _host.Frame();
        AssertClose(new Vector3(0, 2, -6), _camera.SceneObject.Position);

        // Halfway between the first two rings: height (1 + 2) / 2 = 1.5 and radius (4 + 6) / 2 =
        // 5.
        free.YAxis.Value = 0.25f;
        _host.Frame();
        AssertClose(new Vector3(0, 1.5f, -5), _camera.SceneObject.Position);

        free.YAxis.Value = 1f;
        // After a half turn the target faces -Z, so behind it is +Z and the last ring's radius of
        // 2 appears as z = 2.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _host.Frame();
        AssertClose(new Vector3(0, 4, 2), _camera.SceneObject.Position);
    }

    [Fact]
    public void TheZoomScalesTheRingsItTookAsItsBaseWhenReinitialised()
    {
        var obj = _host.Scene.CreateObject("free");
        var free = obj.AddComponent<FreeLookCamera>();
        var input = obj.AddComponent<AxisInput>();
        var zoom = obj.AddComponent<FreeLookZoom>();
        zoom.ZoomedScale = 0.5f;
        // The ring must be set before the zoom reinitialises, because that call takes the current
        // rings as the base to scale.
        free.SetOrbit(1, new FreeLookOrbit(2, 6));
        zoom.Reinitialize();

        // Full zoom input for two and a half seconds drives the 0..1 axis to its end at 0.5 per second.
        input.Values[2] = 1f;
        _host.Frame(150);
        Assert.Equal(1f, zoom.ZoomAxis.Value, 3);
        // At full zoom the scale is 0.5, so (2, 6) becomes (1, 3). The base stays at (2, 6), so
        // the scale does not build up from frame to frame.
        Assert.Equal(new FreeLookOrbit(1, 3), free.Orbits[1]);
        Assert.Equal(new FreeLookOrbit(2, 6), zoom.BaseOrbits[1]);
    }

    /// <summary>
    /// Speed climbs to 0.5 per second over 0.1 s, which is 6 frames. In 36 frames the axis moves
    /// (3.5 + 30) × 0.5 / 60 = 0.2792, where 3.5 is the sum of the six ramp steps. Negative input
    /// stays at 0 and five seconds stop at 1. With wrapping, 144 frames travel 1.1792 and end at
    /// 0.1792.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, false, 0.2792f)]
    [InlineData(-1f, 0.6f, false, 0f)]
    [InlineData(1f, 5f, false, 1f)]
    [InlineData(1f, 2.4f, true, 0.1792f)]
    public void AnAxisAcceleratesTowardsItsInputSpeedAndStaysInOrWrapsRoundItsRange(float input, float seconds, bool wrap, float expected)
    {
        var provider = new AxisInput();
        var axis = new AxisState { MinValue = 0f, MaxValue = 1f, Wrap = wrap, MaxSpeed = 0.5f, AccelTime = 0.1f, DecelTime = 0.1f };
        axis.SetInputAxisProvider(2, provider);
        provider.Values[2] = input;
        // Rounded because the product of floats may fall just under a whole number, and a plain
        // cast would then lose a frame.
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            axis.Update(1f / 60f);
        }

        Assert.Equal(expected, axis.Value, 3);
    }

    [Fact]
    public void AShakeWobblesTheShownPoseWhilePlayingAndEndsAfterItsDuration()
    {
        var vc = Camera("vc", new Vector3(0, 2, 0), priority: 10);
        var shake = _host.Scene.CreateObject("shake").AddComponent<ShakePlayer>();
        shake.Duration = 0.25f;
        _host.Frame();
        Assert.Equal(new Vector3(0, 2, 0), _camera.SceneObject.Position);

        shake.Play();
        _host.Frame(3);
        Assert.True(shake.IsPlaying);
        Assert.NotEqual(new Vector3(0, 2, 0), _camera.SceneObject.Position);

        // 3 + 20 frames are about 0.38 s, past the 0.25 s duration. The pose must return exactly,
        // so the shake may leave no offset behind.
        _host.Frame(20);
        Assert.False(shake.IsPlaying);
        Assert.Equal(new Vector3(0, 2, 0), _camera.SceneObject.Position);
        Assert.Same(vc, _brain.ActiveCamera);
    }

    /// <summary>
    /// A distance of 0 turns culling off for the layer. With a limit of 50, the point 60 ahead is
    /// culled along the view, while the one 40 ahead is culled only when the straight distance
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0, false)]
    [InlineData(false, 50f, 60, true)]
    [InlineData(false, 50f, 40, false)]
    [InlineData(true, 50f, 40, true)]
    public void ALayerIsCulledPastItsOwnDistanceAlongTheViewOrFromTheCamera(bool spherical, float distance, float ahead, bool culled)
    {
        _camera.LayerCullDistances[3] = distance;
        _camera.SphericalLayerCulling = spherical;

        // 40 m ahead and 40 m aside: 40 m along the view, 56.6 m from the camera.
        Assert.Equal(culled, _camera.IsCulled(3, new Vector3(40, 0, ahead)));
        // Layer 4 was given no distance, so even a point a million metres away stays visible.
        Assert.False(_camera.IsCulled(4, new Vector3(0, 0, 1e6f)));
    }

    [Fact]
    public void ASteadyRigFrameAllocatesNothing()
    {
        var root = _host.Scene.CreateObject("rig");
        root.AddComponent<MixingCamera>();
        Child(root, "near", Vector3.Zero, 40f).Follow = _host.Scene.CreateObject("car");
        Child(root, "far", Vector3.One, 80f);
        // Runs a few frames first so that work done once, when the rig goes live, stays out of the
        // measurement.
        _host.Frame(3);

        Assert.Equal(0, Allocations.SteadyState(() => _host.Frame()));
    }

    private VirtualCamera Camera(string name, Vector3 position, int priority)
    {
        var obj = _host.Scene.CreateObject(name);
        obj.Position = position;
        var vc = obj.AddComponent<VirtualCamera>();
        vc.Priority = priority;
        return vc;
    }

    private static VirtualCamera Child(SceneObject parent, string name, Vector3 position, float fov)
    {
        var obj = parent.CreateChild(name);
        obj.LocalPosition = position;
        var vc = obj.AddComponent<VirtualCamera>();
        vc.FieldOfView = fov;
        return vc;
    }

    /// <summary>
    /// Allows just under a millimetre, since poses that pass through rotations carry float rounding
    /// error.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Stands in for player input: a test writes a value into a slot, and the axis reads it by
    /// index. There are three slots, so a higher index throws.
    /// </summary>
    private sealed class AxisInput : Component, IAxisInputProvider
    {
        public float[] Values { get; } = new float[3];

        public float GetAxisValue(int axis) => Values[axis];
    }
}
