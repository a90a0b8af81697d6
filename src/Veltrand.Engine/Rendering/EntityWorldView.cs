using Veltrand.Engine.Entities;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Shows a simulation world's entities with the scene's cameras and light: the renderer draws the
/// <see cref="EntityDrawList"/> of <see cref="World"/> every frame while this component is live. Set the world
/// when it is made and clear it before it is disposed.
/// </summary>
public sealed class EntityWorldView : Component
{
    private World? _world;

    /// <summary>The world drawn; null draws nothing.</summary>
    public World? World
    {
        get => _world;
        set
        {
            _world = value;
            DrawList = value is null ? null : new EntityDrawList(value);
        }
    }

    /// <summary>What the renderer draws; null without a world.</summary>
    public EntityDrawList? DrawList { get; private set; }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.EntityViews.Set(this, live);
}
