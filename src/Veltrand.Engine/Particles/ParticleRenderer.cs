using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Particles;

/// <summary>
/// What the renderer draws of an emitter while it is live: its particles as camera-facing squares and its strips
/// as ribbons flat on the ground, both in world space, alpha-blended.
/// </summary>
public abstract class ParticleRenderer : Component
{
    private static readonly ParticleStrip[] NoStrips = [];

    /// <summary>The live particles; null before the emitter is set up.</summary>
    public ParticlePool? Particles { get; protected set; }

    public IReadOnlyList<ParticleStrip> Strips { get; protected set; } = NoStrips;

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Particles.Set(this, live);
}
