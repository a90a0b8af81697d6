using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>
/// Puts its object at a shared pose, axis by axis through its masks (by default position and rotation, not scale),
/// as local or world values; on enable, first start, disable or every frame. The per-frame apply comes after every
/// component's update, so it wins over what they moved.
/// </summary>
public sealed class SetTransformInfo : Component
{
#pragma warning disable IDE1006 // The designers' field names.
    [SerializeField]
    public DataId<TransformInfoVariable> transformInfo;

    [SerializeField]
    public bool setLocalValues;

    [SerializeField]
    public bool triggerOnEnable;

    [SerializeField]
    public bool triggerOnStart;

    [SerializeField]
    public bool triggerOnDisable;

    [SerializeField]
    public bool triggerOnUpdate;

    [SerializeField]
    public TransformProperties position = new(true);

    [SerializeField]
    public TransformProperties rotation = new(true);

    [SerializeField]
    public TransformProperties scale = new(false);
#pragma warning restore IDE1006

    /// <summary>The shared pose applied: one given in code, else the asset the scene names.</summary>
    public TransformInfoVariable? Pose
    {
        get => _given ?? transformInfo.Asset;
        set => _given = value;
    }

    private TransformInfoVariable? _given;

    public void SetInfo()
    {
        if (Pose is not { } pose)
        {
            return;
        }

        if (setLocalValues)
        {
            pose.SetLocalTransformInfo(SceneObject, position, rotation, scale);
        }
        else
        {
            pose.SetTransformInfo(SceneObject, position, rotation, scale);
        }
    }

    protected override void OnEnable()
    {
        if (triggerOnEnable)
        {
            SetInfo();
        }
    }

    protected override void Start()
    {
        if (triggerOnStart)
        {
            SetInfo();
        }
    }

    protected override void OnDisable()
    {
        if (triggerOnDisable)
        {
            SetInfo();
        }
    }

    protected override void LateUpdate()
    {
        if (triggerOnUpdate)
        {
            SetInfo();
        }
    }
}
