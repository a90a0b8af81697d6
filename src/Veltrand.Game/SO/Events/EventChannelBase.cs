namespace Veltrand.SO.Events;

/// <summary>
/// A channel a designer raises a signal through; every enabled listener naming it answers. Callbacks run in the
/// order they registered, inside the raiser's call; registering replaces the list, so a change during a raise
/// counts from the next one. A callback that fails ends the raise and the failure reaches the raiser. Main thread.
/// </summary>
public abstract class EventChannelBase : DescriptionBase
{
    // Copy on write: a raise keeps walking the list it started with.
    private protected static T[] With<T>(T[] list, T callback)
        where T : Delegate => [.. list, callback];

    // The most recently added equal entry goes (same target and method).
    private protected static T[] Without<T>(T[] list, T callback)
        where T : Delegate
    {
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(callback))
            {
                return [.. list[..i], .. list[(i + 1)..]];
            }
        }

        return list;
    }
}
