using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>
/// Places a road mask for the shaders from a box collider: its (x, z) position, the negated yaw in radians, its
/// (x, z) size and a smoothstep width, set at start and, with <see cref="DynamicalyUpdate"/>, every frame.
/// </summary>
public sealed class RoadMaskGlobalPropertys : Component
{
    [SerializeField]
    public BoxCollider? BoxCollider { get; set; }

    [SerializeField]
    public string MaskPositionName { get; set; } = "Mask1Pos";

    [SerializeField]
    public string MaskRoationName { get; set; } = "Mask1Rot";

    [SerializeField]
    public string MaskScaleName { get; set; } = "Mask1Scale";

    [SerializeField]
    public string MaskSmoothstepName { get; set; } = "Mask1Smoothstep";

    [SerializeField]
    public float MaskSmoothstep { get; set; } = 6f;

    [SerializeField]
    public bool DynamicalyUpdate { get; set; }

    public Vector2 MaskPosition { get; private set; }

    /// <summary>The yaw in radians.</summary>
    public float MaskRoation { get; private set; }

    public Vector2 MaskScale { get; private set; }

    protected override void Start()
    {
        BoxCollider ??= SceneObject.GetComponent<BoxCollider>();
        UpdateMask();
    }

    protected override void Update()
    {
        if (DynamicalyUpdate)
        {
            UpdateMask();
        }
    }

    private void UpdateMask()
    {
        var position = SceneObject.Position;
        MaskPosition = new Vector2(position.X, position.Z);
        MaskRoation = YawDegrees(SceneObject.Rotation) * 0.017453292f;
        var size = BoxCollider?.Size ?? Vector3.Zero;
        MaskScale = new Vector2(size.X, size.Z);
        var globals = SceneObject.Manager.Rendering.Globals;
        globals.SetFloat(MaskRoationName, -MaskRoation);
        globals.SetVector(MaskPositionName, new Vector4(MaskPosition, 0, 0));
        globals.SetVector(MaskScaleName, new Vector4(size.X, size.Z, 0, 0));
        globals.SetFloat(MaskSmoothstepName, MaskSmoothstep);
    }

    // The Euler y angle in degrees, 0 to 360, as the object's rotation reads it back.
    private static float YawDegrees(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var yaw = float.RadiansToDegrees(MathF.Atan2(forward.X, forward.Z));
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
