using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>Makes its signed-distance-field texture the shared current one each time it is enabled.</summary>
public sealed class SetSDF : Component
{
#pragma warning disable IDE1006 // The designers' field names.
    /// <summary>The texture, by its sprite's name.</summary>
    [SerializeField]
    public string sdf = string.Empty;

    /// <summary>Required: the shared texture written.</summary>
    [SerializeField]
    public DataId<TextureVariable> currentSDF;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        if (currentSDF.Asset is { } target)
        {
            target.Value = sdf;
        }
    }
}
