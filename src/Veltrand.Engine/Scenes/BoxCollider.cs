using System.Numerics;
using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// A box on a scene object for the scene's own overlap checks (not the simulation's physics): axis-aligned in world
/// space around the object's position plus <see cref="Center"/>, <see cref="Size"/> scaled by the object's scale
/// (its rotation is ignored). A box marked <see cref="IsTrigger"/> tells the <see cref="ITriggerHandler"/>
/// components of its object when another live box starts or stops overlapping it, checked each update; the other's
/// object tag says what it is. Main thread only.
/// </summary>
public sealed class BoxCollider : Component
{
    private static readonly ConditionalWeakTable<SceneManager, List<BoxCollider>> Live = [];

    private readonly List<BoxCollider> _inside = [];
    private readonly List<BoxCollider> _stillInside = [];
    private readonly List<ITriggerHandler> _handlers = [];

    [SerializeField]
    public Vector3 Center { get; set; }

    [SerializeField]
    public Vector3 Size { get; set; } = Vector3.One;

    [SerializeField]
    public bool IsTrigger { get; set; }

    /// <summary>The boxes inside this trigger now.</summary>
    public IReadOnlyList<BoxCollider> Inside => _inside;

    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var center = SceneObject.TransformPoint(Center);
            var scale = SceneObject.LocalScale;
            var half = Vector3.Abs(Size * scale) * 0.5f;
            return (center - half, center + half);
        }
    }

    public bool Overlaps(BoxCollider other)
    {
        var (a0, a1) = WorldBounds;
        var (b0, b1) = other.WorldBounds;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;
    }

    internal override void OnLiveChanged(bool live)
    {
        var list = Live.GetValue(SceneObject.Manager, static _ => []);
        if (live)
        {
            list.Add(this);
        }
        else
        {
            list.Remove(this);
            ExitAll();
        }
    }

    protected override void Update()
    {
        if (!IsTrigger || !Live.TryGetValue(SceneObject.Manager, out var live))
        {
            return;
        }

        _stillInside.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var other = live[i];
            if (other == this || other.SceneObject == SceneObject || !Overlaps(other))
            {
                continue;
            }

            _stillInside.Add(other);
            if (!_inside.Contains(other))
            {
                _inside.Add(other);
                Tell(other, enter: true);
            }
        }

        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var other = _inside[i];
            if (!_stillInside.Contains(other))
            {
                _inside.RemoveAt(i);
                Tell(other, enter: false);
            }
        }
    }

    private void ExitAll()
    {
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var other = _inside[i];
            _inside.RemoveAt(i);
            Tell(other, enter: false);
        }
    }

    private void Tell(BoxCollider other, bool enter)
    {
        _handlers.Clear();
        foreach (var component in SceneObject.Components)
        {
            if (component is ITriggerHandler handler && component.IsActiveAndEnabled)
            {
                _handlers.Add(handler);
            }
        }

        foreach (var handler in _handlers)
        {
            if (enter)
            {
                handler.OnTriggerEnter(other);
            }
            else
            {
                handler.OnTriggerExit(other);
            }
        }
    }
}
