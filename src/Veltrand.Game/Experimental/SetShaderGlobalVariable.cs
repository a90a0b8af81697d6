using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>Sets a shader global texture when created: the reflection cube named <see cref="GlobalTexturePropertyValue"/> among the render assets.</summary>
public sealed class SetShaderGlobalVariable : Component
{
    [SerializeField]
    public string GlobalTexturePropertyName { get; set; } = string.Empty;

    [SerializeField]
    public string GlobalTexturePropertyValue { get; set; } = string.Empty;

    protected override void Awake()
    {
        var rendering = SceneObject.Manager.Rendering;
        rendering.Globals.SetTexture(GlobalTexturePropertyName, rendering.Assets.Cube(GlobalTexturePropertyValue));
    }
}
