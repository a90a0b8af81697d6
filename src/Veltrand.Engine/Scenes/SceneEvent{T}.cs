using System.Reflection;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// An event list raised with one value: a method taking a <typeparamref name="T"/> gets the raised value, a method
/// taking a bool gets the call's fixed argument, a method taking nothing is just called.
/// </summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    // The value of the raise under way; kept in a field so the bound calls need no closure per raise.
    private T _current = default!;

    private protected override bool PassesValue => true;

    private protected override Type ValueType => typeof(T);

    /// <summary>Makes every call in order with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        var outer = _current;
        _current = value;
        try
        {
            Raise(false);
        }
        finally
        {
            _current = outer;
        }
    }

    /// <summary>Adds a call made in code that gets the raised value.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Add(_ => listener(_current), listener.Method.Name);
    }

    private protected override void AddPassing(MethodInfo method, Component target, string name)
    {
        var call = method.CreateDelegate<Action<T>>(target);
        Add(_ => call(_current), name);
    }
}
