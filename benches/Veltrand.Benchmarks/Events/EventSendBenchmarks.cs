/*
 * Measures what the broker adds when one event goes to ten listeners. Setup gives the broker and
 * the delegate array equal lambdas, and both benchmarks set Speed to 1 before their listeners read
 * it. DirectDelegates reuses one sample, while PooledSend acquires an event for each send.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Benchmarks.Events;

/// <summary>
/// Sending a pooled, quiet event to ten listeners against calling ten delegates directly.
/// The send should allocate nothing once the pool holds an object.
/// </summary>
[MemoryDiagnoser]
public class EventSendBenchmarks
{
    private const int ListenerCount = 10;

    private readonly GameEventBroker _broker = new();
    private readonly Action<SpeedSample>[] _direct = new Action<SpeedSample>[ListenerCount];
    private readonly SpeedSample _directSample = new();
    /// <summary>
    /// Running total shared by both listener sets and not reset between calls; returning it keeps
    /// the additions from being dropped as dead code.
    /// </summary>
    private float _sum;

    private IGameEventSender Sender => _broker;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < ListenerCount; i++)
        {
            _broker.Subscribe<SpeedSample>(e => _sum += e.Speed);
            _direct[i] = e => _sum += e.Speed;
        }

        // One send before measuring, so the first allocation of a SpeedSample falls outside
        // PooledSend.
        Sender.SendEmptyEvent<SpeedSample>();
    }

    [Benchmark(Baseline = true)]
    public float DirectDelegates()
    {
        _directSample.Speed = 1f;
        foreach (var listener in _direct)
        {
            listener(_directSample);
        }

        return _sum;
    }

    [Benchmark]
    public float PooledSend()
    {
        var evt = _broker.Acquire<SpeedSample>();
        evt.Speed = 1f;
        _broker.SendEvent(evt);
        return _sum;
    }

    public sealed class SpeedSample : GameEvent
    {
        public float Speed;

        public override bool NoLog => true;
    }
}
