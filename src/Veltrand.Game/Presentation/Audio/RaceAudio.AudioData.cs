using Veltrand.Engine.Audio;
using Veltrand.Engine.Scenes;

namespace Veltrand.Presentation.Audio;

public sealed partial class RaceAudio
{
    /// <summary>One car's sound: its engine-and-tire instance (invalid when it has none), crash event, sound object and smoothed gear factor.</summary>
    public struct AudioData
    {
        public SoundEventInstance sound;

        public string collison;

        public SceneObject car;

        public float rpm;
    }
}
