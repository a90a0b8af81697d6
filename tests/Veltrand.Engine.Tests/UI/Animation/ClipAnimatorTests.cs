/*
 * Plays animator clips on a small card hierarchy and checks the properties, events and current
 * clip they leave behind. The constructor builds a card with a child named face, an animator and
 * an event receiver that writes into the shared event list. Each test registers clips through the
 * Clip helper, fills in their tracks or events, then starts them by name, default or trigger and
 * advances the stage. Expected values follow from the frame count divided by 60.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Animation;

namespace Veltrand.Engine.Tests.UI.Animation;

/// <summary>Clips played frame by frame at 60 frames a second: keys, holding the end, events, triggers, loops.</summary>
public sealed class ClipAnimatorTests : IDisposable
{
    private readonly UiStage _stage = new(2400, 1080);
    private readonly RectTransform _card;
    private readonly CanvasGroup _face;
    private readonly ClipAnimator _animator;
    private readonly List<string> _events = [];

    public ClipAnimatorTests()
    {
        _card = UiStage.Element(_stage.Root, "card", new Vector2(200, 300));
        // The face is a child of the card, so a track with the path "face" reaches this group,
        // while an empty path means the card itself.
        _face = UiStage.Element(_card.SceneObject, "face", new Vector2(200, 300)).SceneObject.AddComponent<CanvasGroup>();
        _animator = _card.SceneObject.AddComponent<ClipAnimator>();
        // Shares the test's own list, so events can be asserted in the order they were heard.
        _card.SceneObject.AddComponent<Receiver>().Heard = _events;
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AClipMovesItsTracksRaisesEachEventOnceAndHoldsItsLastFrame()
    {
        var clip = Clip("Turn", trigger: "", loop: false, length: 0f);
        clip.Tracks.Add(Track("", ClipProperty.Position, (0f, new Vector4(0, 0, 0, 0)), (1f, new Vector4(100, 50, 0, 0))));
        clip.Tracks.Add(Track("face", ClipProperty.Alpha, (0f, Vector4.One), (0.5f, Vector4.Zero)));
        clip.AddEvent(0f, "Begin");
        clip.AddEvent(0.5f, "Half");
        // With a Length of 0 the duration comes from the last key, here 1 s, so the tracks have to
        // be added before it is read.
        clip.AddEvent(clip.Duration, "OnAnimationEnd");

        _animator.Play("Turn");
        Assert.Equal(1f, _face.Alpha);
        // 45 frames are 0.75 s: the position is three quarters of the way to 100, and the alpha
        // holds the value of its last key at 0.5 s.
        Frames(45);
        Assert.Equal(75f, _card.AnchoredPosition.X, 1);
        Assert.Equal(0f, _face.Alpha, 2);
        Assert.Equal(["Begin", "Half"], _events);

        // Runs to 1.75 s, well past the end, to show that the clip stops at 1 s and repeats no
        // event.
        Frames(60);

        Assert.Equal(new Vector2(100, 50), _card.AnchoredPosition);
        Assert.Equal(["Begin", "Half", "OnAnimationEnd"], _events);
        Assert.False(_animator.IsPlaying);
        Assert.Equal(1f, _animator.ClipTime);
    }

    [Fact]
    public void ATriggerStartsTheClipThatListensAndOneNoClipHearsStaysSet()
    {
        var idle = Clip("Idle", trigger: "", loop: true, length: 0.5f);
        idle.AddEvent(0.25f, "Tick");
        var shuffle = Clip("Shuffle", trigger: "Start", loop: false, length: 0.5f);
        shuffle.Next = "Idle";
        // Placed exactly at the clip's length, so it must still be raised before Next takes over.
        shuffle.AddEvent(0.5f, "Shuffled");
        _animator.DefaultClip = "Idle";
        _stage.Frame();
        Assert.Same(idle, _animator.CurrentClip);

        // No clip listens for "Open", so it stays set, while "Start" is used up by the clip it
        // starts.
        _animator.SetTrigger("Open");
        _animator.SetTrigger("Start");
        _stage.Frame();
        Assert.Same(shuffle, _animator.CurrentClip);
        Assert.True(_animator.IsTriggerSet("Open"));
        Assert.False(_animator.IsTriggerSet("Start"));

        // Half a second of the shuffle, then a second of idle: two loops, one tick each.
        Frames(30 + 60);
        Assert.Same(idle, _animator.CurrentClip);
        Assert.Equal(["Shuffled", "Tick", "Tick"], _events);

        _animator.ResetTrigger("Open");
        Assert.False(_animator.IsTriggerSet("Open"));
    }

    [Fact]
    public void AnUnknownClipOrAMissingObjectChangesNothing()
    {
        var clip = Clip("Pop", trigger: "", loop: false, length: 0f);
        // The path matches no object. Were the track applied to the card instead, its scale would
        // grow from 1 towards 2.
        clip.Tracks.Add(Track("nothing/here", ClipProperty.Scale, (0f, Vector4.One), (1f, new Vector4(2))));
        _animator.Play("Missing");
        Assert.Null(_animator.CurrentClip);

        _animator.Play("Pop");
        Frames(10);

        Assert.Equal(Vector2.One, _card.Scale);
        Assert.Same(clip, _animator.CurrentClip);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _stage.Frame();
        }
    }

    /// <summary>
    /// Registers the clip at once and returns the same instance, so tests can go on adding tracks
    /// and events to it.
    /// </summary>
    private AnimatorClip Clip(string name, string trigger, bool loop, float length)
    {
        var clip = new AnimatorClip { Name = name, Trigger = trigger, Loop = loop, Length = length };
        _animator.Clips.Add(clip);
        return clip;
    }

    private static ClipTrack Track(string path, ClipProperty property, params (float Time, Vector4 Value)[] keys) =>
        new() { Path = path, Property = property, Keys = [.. keys.Select(k => new ClipKey { Time = k.Time, Value = k.Value })] };

    private sealed class Receiver : Component, IClipEventReceiver
    {
        public List<string>? Heard { get; set; }

        /// <summary>
        /// Heard is assigned only after the component has been added, so until then an event is
        /// dropped.
        /// </summary>
        public void OnClipEvent(ClipAnimator animator, string name) => Heard?.Add(name);
    }
}
