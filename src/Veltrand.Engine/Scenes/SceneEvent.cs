namespace Veltrand.Engine.Scenes;

/// <summary>An event list without an argument; a method taking a bool gets the call's fixed argument.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private protected override bool PassesValue => false;

    /// <summary>Makes every call in order.</summary>
    public void Invoke() => Raise(false);
}
