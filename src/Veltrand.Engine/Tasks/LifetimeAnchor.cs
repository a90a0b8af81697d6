using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tasks;

/// <summary>
/// Ends a <see cref="Lifetime"/> when its scene object is destroyed; added on demand by
/// <see cref="SceneLifetimes.GetDestroyToken(SceneObject)"/>, one per object. It ends on the engine's removal
/// hook, not on OnDestroy, so an object destroyed without ever having been active (whose components never awoke)
/// still cancels its token.
/// </summary>
public sealed class LifetimeAnchor : Component
{
    private readonly Lifetime _lifetime = new();

    public CancellationToken Token => _lifetime.Token;

    internal override void OnRemoved() => _lifetime.End();
}
