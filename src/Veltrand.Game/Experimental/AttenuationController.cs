/*
 * Sends one vector to the shader globals on waking and on each SetAttenuation call, not per frame,
 * so assigning the property afterwards does not reach the shaders by itself.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>The global attenuation the shaders read: four floats under <see cref="AttenuationShaderPropertyName"/>.</summary>
public sealed class AttenuationController : Component
{
    [SerializeField]
    public Vector4 Attenuation { get; set; } = new(1, 1, 0, 0);

    [SerializeField]
    public string AttenuationShaderPropertyName { get; set; } = "_GlobalAttenuation";

    public void SetAttenuation(float x, float y, float z, float w)
    {
        // Stored before the send, which reads the property.
        Attenuation = new Vector4(x, y, z, w);
        SceneObject.Manager.Rendering.Globals.SetVector(AttenuationShaderPropertyName, Attenuation);
    }

    /// <summary>
    /// Sends the scene's values, else (1, 1, 0, 0), without needing a SetAttenuation call.
    /// </summary>
    protected override void Awake() => SceneObject.Manager.Rendering.Globals.SetVector(AttenuationShaderPropertyName, Attenuation);
}
