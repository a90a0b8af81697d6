namespace Veltrand.Engine.Scenes;

/// <summary>
/// An event list raised with a bool: a method taking a bool gets the raised value, or the call's fixed argument
/// when the file gives one; a method taking nothing is just called.
/// </summary>
public sealed class SceneBoolEvent : SceneEventBase
{
    private protected override bool PassesValue => true;

    /// <summary>Makes every call in order.</summary>
    public void Invoke(bool value) => Raise(value);

    /// <summary>Adds a call made in code that gets the raised value.</summary>
    public void AddListener(Action<bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Add(listener, listener.Method.Name);
    }
}
