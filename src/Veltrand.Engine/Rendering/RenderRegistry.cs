namespace Veltrand.Engine.Rendering;

/// <summary>
/// The live (enabled, on active objects) components that the renderer draws, kept up to date by the components
/// themselves as they are enabled and disabled. One per <see cref="Scenes.SceneManager"/>; main thread only.
/// </summary>
public sealed class RenderRegistry
{
    public LiveSet<Camera> Cameras { get; } = new();

    public LiveSet<DirectionalLight> Lights { get; } = new();

    public LiveSet<MeshRenderer> MeshRenderers { get; } = new();

    public LiveSet<EntityWorldView> EntityViews { get; } = new();

    public LiveSet<TextElement> Texts { get; } = new();

    public LiveSet<Particles.ParticleRenderer> Particles { get; } = new();

    public LiveSet<PostProcessVolume> Volumes { get; } = new();
}
