/*
 * Shows the cost of driving components through the host instead of calling them in a plain loop.
 * Setup creates the spinners in a live scene and keeps references to the same instances in an
 * array. DirectCalls walks that array, while HeadlessFrame lets the host call Update, LateUpdate
 * and FixedUpdate. Both therefore change the same objects, whose state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;

namespace Veltrand.Benchmarks.Hosting;

/// <summary>
/// One headless frame with 1,000 live components (update, late update and one fixed step each), against calling
/// the same work directly. The frame must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private const int ComponentCount = 1000;

    private readonly Spinner[] _direct = new Spinner[ComponentCount];
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new SceneLibrary(null));
        var scene = _host.Scenes.CreateScene("bench");
        for (var i = 0; i < ComponentCount; i++)
        {
            _direct[i] = scene.CreateObject($"spinner {i}").AddComponent<Spinner>();
        }

        // Ten frames, a sixth of a second of game time, get first-call work done before measuring.
        for (var i = 0; i < 10; i++)
        {
            _host.RunFrame(1.0 / 60);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        for (var i = 0; i < _direct.Length; i++)
        {
            _direct[i].Step();
        }
    }

    [Benchmark]
    public void HeadlessFrame() => _host.RunFrame(1.0 / 60);

    public sealed class Spinner : Component
    {
        /// <summary>
        /// Computed once, so a step costs only the multiplication; at 0.01 radians a step, a full
        /// turn takes about 628 steps.
        /// </summary>
        private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

        public float Travelled { get; private set; }

        public void Step()
        {
            SceneObject.LocalRotation *= Turn;
            Travelled += 1f / 60;
        }

        protected override void Update() => SceneObject.LocalRotation *= Turn;

        protected override void LateUpdate() => Travelled += Time.DeltaTime;

        protected override void FixedUpdate() => Travelled += GameTime.FixedDeltaTime;
    }
}
