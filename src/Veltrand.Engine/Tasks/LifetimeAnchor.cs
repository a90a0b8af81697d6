using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tasks;

/// <summary>
/// Ends a <see cref="Lifetime"/> when its scene object is destroyed; added on demand by
/// <see cref="SceneLifetimes.GetDestroyToken(SceneObject)"/>, one per object. An object destroyed without ever
/// having been active never wakes its components, so its token stays uncancelled.
/// </summary>
public sealed class LifetimeAnchor : Component
{
    private readonly Lifetime _lifetime = new();

    public CancellationToken Token => _lifetime.Token;

    protected override void OnDestroy() => _lifetime.End();
}
