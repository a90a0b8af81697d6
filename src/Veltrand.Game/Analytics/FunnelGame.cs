using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Analytics;

/// <summary>
/// The game funnel ("game"), with the first-use control actions (once per run) and the tournament races reported
/// apart from the ordered sequence (once per installation).
/// </summary>
public sealed class FunnelGame : Funnel
{
    public const string CampaignRacesCompleted = "TournamentsCompleted";

    private readonly HashSet<string> _controlActionsCalled = new(StringComparer.Ordinal);

    public override IFunnelKeysStorage FunnelKeysStorage { get; } = new GameFunnelKeysStorage();

    public override IFunnelDictionaryStorage FunnelDictionaryStorage { get; } = new GameFunnelDictionaryStorage();

    /// <summary>Reports a control-action sub-step once per run; a refused call leaves the key free for a later one.</summary>
    public void SendFunnelControlEvent(int step, int subStep, FunnelControlAction controlType)
    {
        var key = step + "_" + controlType;
        Log.Warning($"FunnelState: SendFunnelControlEvent called: step={step}, subStep={subStep}," + $" controlType={controlType}, controlActionKey={key}");
        if (_controlActionsCalled.Contains(key))
        {
            return;
        }

        var (name, parameters) = GetFunnelEvent(FunnelKeysStorage.FunnelKey, step, subStep, null);
        if (name != null)
        {
            FunnelState.Report(name, parameters!);
            _controlActionsCalled.Add(key);
        }
    }

    /// <summary>Reports a tournament race once per installation ("funnel.campaign": tournament name to race number).</summary>
    public void SendFunnelCampaignEvent(TournamentData tournament, FastRaceData race)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var slug = tournament.Name.Replace(' ', '_');
        var index = tournament.FastRaces.FindIndex(r => r.Guid == race.Guid);
        var number = $"{index + 1:00}";
        var entry = slug + "_race" + number;
        var prefs = FunnelState.Preferences;
        var done = prefs.GetString(CampaignRacesCompleted);
        // A whole entry: "Cup_race01" lies inside "Night_Cup_race01;" too.
        if (prefs.HasKey(CampaignRacesCompleted) && done.Split(';').Contains(entry, StringComparer.Ordinal))
        {
            return;
        }

        prefs.SetString(CampaignRacesCompleted, done + entry + ";");
        FunnelState.Report("funnel.campaign", new Dictionary<string, object>(StringComparer.Ordinal) { [slug] = number });
    }

    internal void ForgetControlActions() => _controlActionsCalled.Clear();
}
