/*
 * The enable, disable and update callbacks each check their own flag and then go through one
 * public copy method, which ignores the flags when other code calls it directly.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>Stores its object's pose (local or world values) into a shared pose, on enable, disable or every frame.</summary>
public sealed class GetTransformInfo : Component
{
#pragma warning disable IDE1006 // The designers' field names.
    [SerializeField]
    public DataId<TransformInfoVariable> transformInfo;

    [SerializeField]
    public bool copyLocalValues;

    [SerializeField]
    public bool triggerOnEnable;

    [SerializeField]
    public bool triggerOnDisable;

    [SerializeField]
    public bool triggerOnUpdate;
#pragma warning restore IDE1006

    public void CopyInfo()
    {
        // An id that resolves to no asset makes the copy a silent no-op, so the component can be
        // left unassigned.
        if (transformInfo.Asset is not { } target)
        {
            return;
        }

        if (copyLocalValues)
        {
            target.CopyLocalTransformInfo(SceneObject);
        }
        else
        {
            target.CopyTransformInfo(SceneObject);
        }
    }

    protected override void OnEnable()
    {
        if (triggerOnEnable)
        {
            CopyInfo();
        }
    }

    protected override void OnDisable()
    {
        // The flags are independent: with this one and triggerOnEnable both set, the pose is
        // stored at both moments, and the later copy replaces the earlier.
        if (triggerOnDisable)
        {
            CopyInfo();
        }
    }

    protected override void Update()
    {
        if (triggerOnUpdate)
        {
            CopyInfo();
        }
    }
}
