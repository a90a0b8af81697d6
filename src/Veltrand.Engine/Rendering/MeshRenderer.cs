using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with its object's transform, in one material colour, lit by the scene's light.</summary>
public class MeshRenderer : Component
{
    /// <summary>What to draw; null draws nothing. Set by a mesh-making component or by code.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material colour.</summary>
    [SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>The surface shows the live planar mirror's reflection (the road), more of it the wetter it is ("_RainStrength").</summary>
    [SerializeField]
    public bool Reflective { get; set; }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.MeshRenderers.Set(this, live);
}
