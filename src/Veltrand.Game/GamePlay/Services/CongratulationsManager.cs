using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The congratulation popups waiting to be shown (a level reached, a lot or an offer bought), oldest first
/// unless put in front. Stored in the save file under "congratulations", so they survive a restart; the
/// popup queue shows the first and consumes it. Main thread only.
/// </summary>
public sealed class CongratulationsManager : IPersistent
{
    private readonly IGameEventSender _eventSender;

    [Stored]
    private List<CongratulationsInfo> _pendingCongratulations = [];

    public CongratulationsManager(IGameEventSender eventSender) => _eventSender = eventSender;

    public string DataKey => "congratulations";

    public IReadOnlyList<CongratulationsInfo> PendingCongratulations => _pendingCongratulations;

    public object GetDataObject(bool saving) => this;

    /// <summary>Queues <paramref name="info"/>, in front when <paramref name="hiPriority"/>, and asks for it to be shown.</summary>
    public void AddCongratulations(CongratulationsInfo info, bool hiPriority)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (hiPriority)
        {
            _pendingCongratulations.Insert(0, info);
        }
        else
        {
            _pendingCongratulations.Add(info);
        }

        _eventSender.SendEvent<CongratulationsChangedGameEvent>(e => e.ShowNow = true);
    }

    /// <summary>Removes <paramref name="info"/> once shown; one that is not queued changes and sends nothing.</summary>
    public void ConsumeCongratulation(CongratulationsInfo info)
    {
        if (info != null && _pendingCongratulations.Remove(info))
        {
            _eventSender.SendEvent<CongratulationsChangedGameEvent>(e => e.ShowNow = false);
        }
    }

    /// <summary>One popup: a text key with up to three arguments, the rewards it shows, and its kind ("level_up" for a level reached).</summary>
    public sealed class CongratulationsInfo
    {
        public string Text = string.Empty;

        public RewardSerial[] Rewards = [];

        public string Arg1 = string.Empty;

        public string Arg2 = string.Empty;

        public string Arg3 = string.Empty;

        public string Type = string.Empty;
    }
}
