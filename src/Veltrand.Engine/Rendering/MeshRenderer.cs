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

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.MeshRenderers.Set(this, live);
}
