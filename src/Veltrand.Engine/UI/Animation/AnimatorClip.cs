using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Animation;

/// <summary>
/// A named clip of a <see cref="ClipAnimator"/>: tracks, events, a length (the last key or event when 0), and what
/// follows it: a loop, the clip <see cref="Next"/>, or holding its last frame. <see cref="Trigger"/> names the
/// trigger that starts it.
/// </summary>
public sealed class AnimatorClip
{
    [SerializeField]
    public string Name { get; set; } = string.Empty;

    [SerializeField]
    public string Trigger { get; set; } = string.Empty;

    [SerializeField]
    public float Length { get; set; }

    [SerializeField]
    public bool Loop { get; set; }

    [SerializeField]
    public string Next { get; set; } = string.Empty;

    [SerializeField]
    public List<ClipTrack> Tracks { get; set; } = [];

    [SerializeField]
    public List<ClipEventMark> Events { get; set; } = [];

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }

            var end = 0f;
            foreach (var track in Tracks)
            {
                if (track.Keys.Count > 0)
                {
                    end = MathF.Max(end, track.Keys[^1].Time);
                }
            }

            foreach (var mark in Events)
            {
                end = MathF.Max(end, mark.Time);
            }

            return end;
        }
    }

    /// <summary>Adds an event at <paramref name="time"/> (code that hangs a call on a clip's end, for one).</summary>
    public void AddEvent(float time, string name) => Events.Add(new ClipEventMark { Time = time, Name = name });
}
