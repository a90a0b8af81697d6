using System.Runtime.CompilerServices;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// The current interface event system of a scene manager: one set with <see cref="Use"/>, else the interface
/// toolkit's when the host runs one, else none. Looking it up allocates nothing once made.
/// </summary>
public static class UiEventSystems
{
    private static readonly ConditionalWeakTable<SceneManager, IUiEventSystem> Given = new();
    private static readonly ConditionalWeakTable<EventSystem, ToolkitEvents> Toolkit = new();

    public static IUiEventSystem? Current(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (Given.TryGetValue(scenes, out var given))
        {
            return given;
        }

        return scenes.Ui.Events is { } events ? Toolkit.GetValue(events, e => new ToolkitEvents(e)) : null;
    }

    /// <summary>Makes <paramref name="events"/> the current one of <paramref name="scenes"/> until the result is disposed.</summary>
    public static IDisposable Use(SceneManager scenes, IUiEventSystem events)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        Given.AddOrUpdate(scenes, events);
        return new Release(scenes, events);
    }

    private sealed class Release(SceneManager scenes, IUiEventSystem events) : IDisposable
    {
        public void Dispose()
        {
            if (Given.TryGetValue(scenes, out var current) && current == events)
            {
                Given.Remove(scenes);
            }
        }
    }

    /// <summary>The interface toolkit's event system.</summary>
    private sealed class ToolkitEvents(EventSystem events) : IUiEventSystem
    {
        public bool IsPointerOverUi() => events.IsPointerOverUi();

        public void Execute<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> functor)
            where T : class
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    try
                    {
                        functor(handler, eventData);
                    }
                    catch (Exception e)
                    {
                        Log.Exception($"[ui] a {typeof(T).Name} of '{target.Path}' failed: {e.Message}", e);
                    }
                }
            }
        }
    }
}
