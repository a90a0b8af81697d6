using System.Runtime.CompilerServices;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Input;

namespace Veltrand.GamePlay;

/// <summary>
/// Queues pointer events and sends them through the interface's event system in the next frame, in arrival
/// order. The first executor of a scene manager is the one in use (<see cref="InstanceFor"/>); every executor
/// outlives scene changes.
/// </summary>
public sealed partial class UIEventExecutor : Component
{
    private static readonly ConditionalWeakTable<SceneManager, UIEventExecutor> Instances = new();

    private readonly Queue<PointerEventExecutionContext> _eventQueue = new();

    /// <summary>The executor in use in <paramref name="scenes"/>, or null.</summary>
    public static UIEventExecutor? InstanceFor(SceneManager scenes) => Instances.TryGetValue(scenes, out var executor) ? executor : null;

    /// <summary>Sends <paramref name="eventData"/> to the <typeparamref name="T"/> handlers of <paramref name="target"/> next frame.</summary>
    public void Enqueue<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(functor);
        _eventQueue.Enqueue(new Context<T>(target, eventData, functor));
    }

    protected override void Awake()
    {
        var scenes = SceneObject.Manager;
        if (!Instances.TryGetValue(scenes, out var current) || current.IsDestroyed)
        {
            Instances.AddOrUpdate(scenes, this);
        }

        if (SceneObject.Parent == null)
        {
            scenes.KeepAcrossLoads(SceneObject);
        }
    }

    protected override void Update()
    {
        // What was queued as the update began; what its handlers queue waits for the next frame.
        var count = _eventQueue.Count;
        var events = UiEventSystems.Current(SceneObject.Manager);
        for (var i = 0; i < count; i++)
        {
            var context = _eventQueue.Dequeue();
            if (events != null)
            {
                context.Execute(events);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instances.TryGetValue(SceneObject.Manager, out var current) && current == this)
        {
            Instances.Remove(SceneObject.Manager);
        }
    }
}
