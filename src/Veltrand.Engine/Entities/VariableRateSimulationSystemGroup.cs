namespace Veltrand.Engine.Entities;

/// <summary>
/// Per-frame systems that may run less often than every frame: the group updates once
/// <see cref="UpdatePeriodSeconds"/> have passed (0: every frame), with the time since its last update as the delta.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(FixedStepSimulationSystemGroup))]
public sealed class VariableRateSimulationSystemGroup : ComponentSystemGroup
{
    private double _sinceLast;

    public double UpdatePeriodSeconds { get; set; }

    protected override void OnUpdate()
    {
        _sinceLast += World.Time.DeltaTime;
        if (_sinceLast + 1e-9 < UpdatePeriodSeconds)
        {
            return;
        }

        var frameTime = World.Time;
        World.SetTime(frameTime with { DeltaTime = (float)_sinceLast });
        _sinceLast = 0;
        try
        {
            UpdateMembers();
        }
        finally
        {
            World.SetTime(frameTime);
        }
    }
}
