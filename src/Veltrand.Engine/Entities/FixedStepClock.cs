namespace Veltrand.Engine.Entities;

/// <summary>
/// Turns frame times into a count of whole fixed steps. Time that a frame cannot catch up within the cap
/// is dropped (only the part below one step is kept), so one long stall does not cost the following frames.
/// </summary>
public sealed class FixedStepClock(double stepSeconds, int maxStepsPerFrame)
{
    // Frame times summed in doubles drift by a few ulps; a step that is short by less than this still counts.
    private const double Slack = 1e-9;

    private double _accumulated;

    public double StepSeconds { get; } = stepSeconds;

    public int MaxStepsPerFrame { get; } = maxStepsPerFrame;

    /// <summary>Time the last <see cref="Advance"/> dropped because the frame hit the cap; 0 when it did not.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Time carried into the next frame, below one step.</summary>
    public double Accumulated => _accumulated;

    /// <summary>Adds a frame's time and returns how many fixed steps to run now.</summary>
    public int Advance(double frameSeconds)
    {
        if (frameSeconds > 0 && double.IsFinite(frameSeconds))
        {
            _accumulated += frameSeconds;
        }

        var steps = 0;
        while (_accumulated + Slack >= StepSeconds && steps < MaxStepsPerFrame)
        {
            _accumulated = Math.Max(0, _accumulated - StepSeconds);
            steps++;
        }

        DroppedSeconds = 0;
        if (_accumulated + Slack >= StepSeconds)
        {
            var kept = _accumulated % StepSeconds;
            DroppedSeconds = _accumulated - kept;
            _accumulated = kept;
        }

        return steps;
    }
}
