using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Audio;

/// <summary>
/// Put beside the camera: while enabled, its object is where the scene's <see cref="AudioEngine"/> hears from
/// (the latest enabled one wins).
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => SceneObject.Manager.Audio.SetListener(this, true);

    protected override void OnDisable() => SceneObject.Manager.Audio.SetListener(this, false);
}
