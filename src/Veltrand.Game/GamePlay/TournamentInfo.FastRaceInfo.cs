using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class TournamentInfo
{
    /// <summary>
    /// One stage of the tournament: whether it was won, and the retries of a replayable stage, which recover one
    /// every <see cref="GameSettings.RaceRetryTimePer1"/> seconds up to <see cref="GameSettings.MaxRaceRetryCount"/>.
    /// </summary>
    public sealed class FastRaceInfo
    {
        public DataId<FastRaceData> RaceId;

        /// <summary>The instant the retry counter counts from; the epoch for a new record (full).</summary>
        public MetaTime RecoveryBaseTime;

        /// <summary>When the stage was last entered.</summary>
        public MetaTime LastStartTime;

        /// <summary>The player won the stage at least once.</summary>
        public bool Completed;

        private static double SecondsPerRetry => GameSettings.Instance?.RaceRetryTimePer1 ?? 28800;

        private static int MaxRetries => GameSettings.Instance?.MaxRaceRetryCount ?? 3;

        /// <summary>The retries left at <paramref name="now"/>.</summary>
        public int GetRetryCounter(MetaTime now) =>
            (int)(Utils.RecoveryCounter(RecoveryBaseTime, now, SecondsPerRetry, MaxRetries) + (double)0.0001f);

        /// <summary>Spends one retry (none below 0); the progress toward the next one is lost.</summary>
        public void DecrementRetryCounter(MetaTime now)
        {
            var count = GetRetryCounter(now);
            RecoveryBaseTime = Utils.GetRecoveryCounterBaseTime(Math.Max(count - 1, 0), now, SecondsPerRetry);
        }

        /// <summary>How long until every retry is back.</summary>
        public TimeSpan FullRecoveryTime(MetaTime now) => Utils.RecoveryTime(RecoveryBaseTime, now, SecondsPerRetry, MaxRetries);
    }
}
