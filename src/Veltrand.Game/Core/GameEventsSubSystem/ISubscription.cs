namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>One live subscription; disposing it unsubscribes. A second dispose does nothing.</summary>
public interface ISubscription : IDisposable
{
}
