/*
 * Small event classes for the event system tests, differing in inheritance, in NoLog and in
 * whether they record their pool hooks.
 */
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

public class BaseTestEvent : GameEvent
{
    public int Value = -1;
}

public sealed class DerivedTestEvent : BaseTestEvent
{
}

public sealed class QuietDerivedTestEvent : BaseTestEvent
{
    public override bool NoLog => true;
}

public sealed class OtherTestEvent : GameEvent
{
}

public sealed class QuietTestEvent : GameEvent
{
    public override bool NoLog => true;
}

public sealed class CountingTestEvent : GameEvent
{
    public int Acquired;
    public int Released;
    public List<int> Items = [];

    public override void OnAcquire() => Acquired++;

    public override void OnRelease()
    {
        Released++;
        // Emptied on release rather than on acquire, so a pooled event holds no old items.
        Items.Clear();
    }
}
