using Veltrand.Engine.Diagnostics;

namespace Veltrand.Analytics;

/// <summary>
/// An ordered list of steps of ordered sub-steps, each reported once and only in order; the last reported pair is
/// stored in the device preferences, so a funnel never goes back, also across restarts.
/// </summary>
public abstract class Funnel
{
    public abstract IFunnelKeysStorage FunnelKeysStorage { get; }

    public abstract IFunnelDictionaryStorage FunnelDictionaryStorage { get; }

    /// <summary>Reports the sub-step when it is the next one; any other call only logs a warning.</summary>
    public void SendFunnelEvent(int step, int subStep, string? subStepType = null)
    {
        var (name, parameters) = GetFunnelEvent(FunnelKeysStorage.FunnelKey, step, subStep, subStepType);
        if (name != null)
        {
            FunnelState.Report(name, parameters!);
        }
    }

    /// <summary>
    /// Banks the play time, then, when the sub-step is the next one, stores it and builds its event: funnel key,
    /// then "01_first_launch", then "01_01_app_launch", then the two time buckets (and the type when given).
    /// A refused call gives two nulls and changes nothing.
    /// </summary>
    public (string? Name, IReadOnlyDictionary<string, object>? Parameters) GetFunnelEvent(string funnelKey, int step, int subStep, string? subStepType)
    {
        FunnelState.UpdateTotalTimeSpent();
        var (storedStep, storedSubStep) = GetState();
        var dictionary = FunnelDictionaryStorage;
        var next = (step == storedStep && subStep == storedSubStep + 1)
            || (step == storedStep + 1 && subStep == 1 && storedSubStep == SubStepCount(dictionary, storedStep));
        if (!next)
        {
            Log.Warning($"FunnelState: Reporting event {step}-{subStep} failed: wrong order");
            return (null, null);
        }

        if (!dictionary.Steps.TryGetValue(step, out var stepWord)
            || step - 1 >= dictionary.SubStepsList.Count
            || !dictionary.SubStepsList[step - 1].TryGetValue(subStep, out var subStepWord))
        {
            Log.Warning($"FunnelState: Reporting event {step}-{subStep} failed: members not found");
            return (null, null);
        }

        var playTime = FunnelState.GetRoundedTimeSpent();
        var realTime = FunnelState.GetCurrentDeviceTime();
        var times = new Dictionary<string, object>(StringComparer.Ordinal) { ["PlayTime"] = playTime, ["Realtime"] = realTime };
        if (subStepType != null)
        {
            times["Type"] = subStepType;
        }

        var stepName = $"{step:00}_{stepWord}";
        var subStepName = $"{step:00}_{subStep:00}_{subStepWord}";
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [funnelKey] = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [stepName] = new Dictionary<string, object>(StringComparer.Ordinal) { [subStepName] = times },
            },
        };
        SaveState(step, subStep);
        Log.Info($"FunnelState: Reporting event: funnel.{funnelKey}.{stepName}.{subStepName}.PlayTime:{playTime}.Realtime:{realTime}");
        return ("funnel", parameters);
    }

    public void SaveState(int step, int subStep)
    {
        FunnelState.Preferences.SetInt(FunnelKeysStorage.StepKey, step);
        FunnelState.Preferences.SetInt(FunnelKeysStorage.SubStepKey, subStep);
    }

    /// <summary>The last reported pair; (1, 0) before the first report.</summary>
    public (int Step, int SubStep) GetState() =>
        (FunnelState.Preferences.GetInt(FunnelKeysStorage.StepKey, 1), FunnelState.Preferences.GetInt(FunnelKeysStorage.SubStepKey, 0));

    private static int SubStepCount(IFunnelDictionaryStorage dictionary, int step) =>
        step >= 1 && step <= dictionary.SubStepsList.Count ? dictionary.SubStepsList[step - 1].Count : -1;
}
