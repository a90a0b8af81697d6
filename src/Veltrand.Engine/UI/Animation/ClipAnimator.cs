using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Animation;

/// <summary>
/// Plays keyframed clips on an interface object and its children: one clip at a time, started by <see cref="Play"/>
/// or by a trigger (<see cref="SetTrigger"/>; a trigger no clip listens to stays set until one does or it is reset).
/// Each frame the clip's tracks are written and the events whose time passed are raised, to
/// <see cref="EventRaised"/> and to every <see cref="IClipEventReceiver"/> on this object. Runs on unscaled time
/// unless told otherwise, so it moves over a paused race. A frame allocates nothing once a clip has played once.
/// </summary>
public sealed class ClipAnimator : Component
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimatorClip, Target[]> _targets = [];
    private readonly List<IClipEventReceiver> _receivers = [];
    private AnimatorClip? _current;
    private float _time;
    private bool _fresh;

    [SerializeField]
    public List<AnimatorClip> Clips { get; set; } = [];

    /// <summary>The clip played when the animator starts; "" for none.</summary>
    [SerializeField]
    public string DefaultClip { get; set; } = string.Empty;

    [SerializeField]
    public float Speed { get; set; } = 1f;

    /// <summary>Whether time runs with the game's time scale (off: real time, also while paused).</summary>
    [SerializeField]
    public bool ScaledTime { get; set; }

    public AnimatorClip? CurrentClip => _current;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>Whether the current clip still moves (a loop, or one that has not reached its end).</summary>
    public bool IsPlaying => _current != null && (_current.Loop || _time < _current.Duration || _current.Next.Length > 0);

    /// <summary>Raised with the name of each event of a clip as its time passes.</summary>
    public event Action<ClipAnimator, string>? EventRaised;

    public AnimatorClip? GetClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>Starts the clip of that name from its beginning, writing its first frame now; an unknown name is logged.</summary>
    public void Play(string name)
    {
        if (GetClip(name) is not { } clip)
        {
            Log.Warning($"[ui] Animator on '{SceneObject.Path}' has no clip '{name}'");
            return;
        }

        _current = clip;
        _time = 0f;
        _fresh = true;
        Apply(clip, 0f);
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Stops playing, leaving the objects as they are.</summary>
    public void Stop() => _current = null;

    protected override void Start()
    {
        if (_current == null && DefaultClip.Length > 0)
        {
            Play(DefaultClip);
        }
    }

    protected override void Update()
    {
        TakeTrigger();
        if (_current is not { } clip)
        {
            return;
        }

        var from = _fresh ? -1f : _time;
        _fresh = false;
        var delta = (ScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime) * Speed;
        var duration = clip.Duration;
        var to = _time + delta;
        if (clip.Loop && duration > 0f && to >= duration)
        {
            Raise(clip, from, duration);
            to %= duration;
            from = -1f;
        }

        if (!clip.Loop && to >= duration)
        {
            to = duration;
        }

        _time = to;
        Apply(clip, to);
        Raise(clip, from, to);
        if (!clip.Loop && to >= duration && clip.Next.Length > 0 && _current == clip)
        {
            Play(clip.Next);
        }
    }

    private void TakeTrigger()
    {
        if (_triggers.Count == 0)
        {
            return;
        }

        foreach (var clip in Clips)
        {
            if (clip.Trigger.Length > 0 && _triggers.Remove(clip.Trigger))
            {
                Play(clip.Name);
                return;
            }
        }
    }

    // Events in (from, to]; a clip that has just started raises those at its time 0 as well.
    private void Raise(AnimatorClip clip, float from, float to)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var mark = events[i];
            if (mark.Time > from && mark.Time <= to)
            {
                Raise(mark.Name);
                if (_current != clip)
                {
                    return;
                }
            }
        }
    }

    private void Raise(string name)
    {
        EventRaised?.Invoke(this, name);
        _receivers.Clear();
        SceneObject.GetComponents(_receivers);
        foreach (var receiver in _receivers)
        {
            try
            {
                receiver.OnClipEvent(this, name);
            }
            catch (Exception e)
            {
                Log.Exception($"[ui] Clip event '{name}' on '{SceneObject.Path}' failed: {e.Message}", e);
            }
        }

        _receivers.Clear();
    }

    private void Apply(AnimatorClip clip, float time)
    {
        var targets = TargetsOf(clip);
        for (var i = 0; i < targets.Length; i++)
        {
            var track = clip.Tracks[i];
            var value = track.Evaluate(time);
            var target = targets[i];
            switch (track.Property)
            {
                case ClipProperty.Position when target.Rect != null:
                    target.Rect.AnchoredPosition = new Vector2(value.X, value.Y);
                    break;
                case ClipProperty.Scale when target.Rect != null:
                    target.Rect.Scale = new Vector2(value.X, value.Y);
                    break;
                case ClipProperty.Rotation when target.Rect != null:
                    target.Rect.Rotation = value.X;
                    break;
                case ClipProperty.Alpha when target.Group != null:
                    target.Group.Alpha = value.X;
                    break;
                case ClipProperty.Alpha when target.Graphic != null:
                    var c = target.Graphic.Color;
                    target.Graphic.Color = new Color(c.R, c.G, c.B, value.X);
                    break;
                case ClipProperty.Color when target.Graphic != null:
                    target.Graphic.Color = new Color(value.X, value.Y, value.Z, value.W);
                    break;
            }
        }
    }

    private Target[] TargetsOf(AnimatorClip clip)
    {
        if (_targets.TryGetValue(clip, out var targets) && targets.Length == clip.Tracks.Count)
        {
            return targets;
        }

        targets = new Target[clip.Tracks.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            var obj = path.Length == 0 ? SceneObject : SceneObject.Find(path);
            if (obj == null)
            {
                Log.Warning($"[ui] Clip '{clip.Name}' on '{SceneObject.Path}' moves '{path}', which is not there");
            }

            targets[i] = new Target(obj?.GetComponent<RectTransform>(), obj?.GetComponent<Graphic>(), obj?.GetComponent<CanvasGroup>());
        }

        _targets[clip] = targets;
        return targets;
    }

    private readonly record struct Target(RectTransform? Rect, Graphic? Graphic, CanvasGroup? Group);
}
