using Veltrand.Engine.Scenes;

namespace Veltrand.Presentation.Audio;

/// <summary>Sets the race ambience's "Environment" to this scene's weather while enabled, back to dry when disabled.</summary>
public sealed class EnvironmentAudioSelector : Component
{
    public enum Environment
    {
        Default = 0,
        Rain = 1,
    }

    [SerializeField]
    public Environment environment;

    protected override void OnEnable()
    {
        if (RaceAudio.EnvironmentInstance.IsValid)
        {
            RaceAudio.EnvironmentInstance.SetParameter("Environment", (int)environment);
        }
    }

    protected override void OnDisable()
    {
        if (RaceAudio.EnvironmentInstance.IsValid)
        {
            RaceAudio.EnvironmentInstance.SetParameter("Environment", 0);
        }
    }
}
