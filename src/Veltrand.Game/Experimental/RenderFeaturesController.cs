using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>Holds a render feature (found by name in the pipeline's renderers) at <see cref="State"/>, every frame.</summary>
public sealed class RenderFeaturesController : Component
{
    [SerializeField]
    public string RainRenderFeature { get; set; } = "rain";

    [SerializeField]
    public bool State { get; set; }

    protected override void Update()
    {
        if (SceneObject.Manager.Rendering.Settings.FeatureNamed(RainRenderFeature) is { } feature && feature.IsActive != State)
        {
            feature.IsActive = State;
        }
    }
}
