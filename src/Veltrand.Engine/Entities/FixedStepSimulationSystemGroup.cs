namespace Veltrand.Engine.Entities;

/// <summary>
/// Runs its members once per fixed step (60 Hz by default), as many steps per frame as real time asks,
/// capped per frame. Inside a step <see cref="SystemBase.Time"/> is the step's clock. The shared
/// end-of-fixed-step buffer plays back after each step: what it holds is seen in its old state by every
/// system of the step it was recorded in, and takes effect for the next.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup), OrderFirst = true)]
public sealed class FixedStepSimulationSystemGroup : ComponentSystemGroup
{
    private FixedStepClock? _clock;
    private double _elapsed;

    public FixedStepClock Clock => _clock ??= new FixedStepClock(1.0 / World.Options.FixedStepsPerSecond, World.Options.MaxFixedStepsPerFrame);

    /// <summary>Steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Steps run since the world was created.</summary>
    public long StepCount { get; private set; }

    protected override void OnUpdate()
    {
        var steps = Clock.Advance(World.FrameSeconds);
        StepsLastFrame = steps;
        for (var i = 0; i < steps; i++)
        {
            RunStep();
        }
    }

    /// <summary>Runs one fixed step now, outside the catch-up (tests and tools).</summary>
    public void RunStep()
    {
        var frameTime = World.Time;
        _elapsed += 1.0 / World.Options.FixedStepsPerSecond;
        World.SetTime(new WorldTime(_elapsed, World.Options.FixedDeltaTime));
        try
        {
            UpdateMembers();
            World.EndFixedStepCommandBuffer.Playback();
        }
        finally
        {
            World.SetTime(frameTime);
        }

        StepCount++;
    }
}
