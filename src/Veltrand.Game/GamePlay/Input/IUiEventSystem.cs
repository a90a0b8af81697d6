using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.GamePlay.Input;

/// <summary>What input components ask of the interface's event system: whether the pointer is over it, and running a pointer event's handlers.</summary>
public interface IUiEventSystem
{
    /// <summary>Whether the first pointer (the mouse, finger 0) is over an element of the interface now.</summary>
    bool IsPointerOverUi();

    /// <summary>Runs <paramref name="functor"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>, in component order.</summary>
    void Execute<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class;
}
