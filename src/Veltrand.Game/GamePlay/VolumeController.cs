using Veltrand.Core.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.GamePlay;

/// <summary>Beside a post-processing volume: its weight follows a shared float value each frame.</summary>
public sealed class VolumeController : Component
{
    [SerializeField]
    private PostProcessVolume? postProcess = null;

    /// <summary>The shared value's asset id, as scene data names it.</summary>
    [SerializeField]
    private DataId<FloatVariable> factor = default;

    private FloatVariable? _given;

    /// <summary>The shared value read: the one given by code, else the asset the scene names.</summary>
    public FloatVariable? Factor
    {
        get => _given ?? factor.Asset;
        set => _given = value;
    }

    protected override void Start()
    {
        if (postProcess == null)
        {
            postProcess = GetComponent<PostProcessVolume>();
        }
    }

    protected override void Update()
    {
        if (postProcess != null && Factor is { } value)
        {
            postProcess.Weight = value.Value;
        }
    }
}
