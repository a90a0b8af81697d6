using Veltrand.Engine.Audio;
using Veltrand.Engine.Scenes;

namespace Veltrand.Presentation.Audio;

/// <summary>The garage's music: a new instance on every enable, faded out on disable.</summary>
public sealed class GarageAudio : Component
{
    [SerializeField]
    public string music = string.Empty;

    public SoundEventInstance musicInstance;

    protected override void OnEnable()
    {
        musicInstance = SceneObject.Manager.Audio.CreateInstance(music);
        musicInstance.Start();
    }

    protected override void OnDisable()
    {
        musicInstance.Stop(StopMode.AllowFadeOut);
        musicInstance.Release();
    }
}
