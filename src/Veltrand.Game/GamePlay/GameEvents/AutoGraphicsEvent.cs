using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The one-time automatic graphics choice was made: the measured median frame rate and the chosen level ("0", "2" or "4").</summary>
public sealed class AutoGraphicsEvent : GameEvent
{
    public float MedianFps { get; set; }

    public string Quality { get; set; } = string.Empty;

    public override void OnRelease()
    {
        MedianFps = 0;
        Quality = string.Empty;
    }
}
