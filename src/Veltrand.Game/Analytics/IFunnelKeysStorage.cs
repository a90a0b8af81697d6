namespace Veltrand.Analytics;

/// <summary>A funnel's word in its event and the preference keys of its progress.</summary>
public interface IFunnelKeysStorage
{
    string FunnelKey { get; }

    string StepKey { get; }

    string SubStepKey { get; }
}
