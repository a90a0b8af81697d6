/*
 * Measures what queueing and container dispatch add to a frame by running the same delegate and
 * the same tickables two ways. Setup creates one array of tickables and binds those very instances
 * into the container, so both benchmarks advance the same counters. The baseline loops over them
 * directly, while the other posts to the scheduler, updates it and then ticks the container.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Tasks;

namespace Veltrand.Benchmarks.Tasks;

/// <summary>
/// One frame of the main thread: the task pump with ten queued work items, then 100 container tickables.
/// The baseline calls the same 100 tickables straight from an array. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FramePumpBenchmarks
{
    /// <summary>
    /// Static and held in a field, so posting it creates no delegate or closure; the counter
    /// travels as the state argument.
    /// </summary>
    private static readonly SendOrPostCallback Work = static s => ((Counter)s!).Count++;
    /// <summary>
    /// A tick is 100 ns, so 166,667 ticks are 16.6667 ms, one frame at 60 Hz.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(166_667);

    private readonly Counter _counter = new();
    private FrameScheduler _scheduler = null!;
    private DiContainer _container = null!;
    private ITickable[] _direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new FrameScheduler();
        _direct = [.. Enumerable.Range(0, 100).Select(_ => new CountingTickable())];
        _container = DiContainer.Build([], c =>
        {
            foreach (var tickable in _direct)
            {
                c.BindInstance(tickable);
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup() => _container.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectTicks()
    {
        // Ten calls match the ten posts of the other benchmark, keeping the work equal.
        for (var i = 0; i < 10; i++)
        {
            Work(_counter);
        }

        for (var i = 0; i < _direct.Length; i++)
        {
            _direct[i].Tick();
        }
    }

    [Benchmark]
    public void PumpAndContainerTicks()
    {
        for (var i = 0; i < 10; i++)
        {
            _scheduler.Context.Post(Work, _counter);
        }

        _scheduler.Update(Frame);
        _container.Tick();
    }

    private sealed class Counter
    {
        public int Count;
    }

    private sealed class CountingTickable : ITickable
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }
}
