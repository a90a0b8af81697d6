using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The bots' rubber band, baked from the bot settings singleton.</summary>
public sealed class BotSettingsBlob : IBlobData<BotSettings>
{
    /// <summary>While the bot is ahead of the player.</summary>
    public AiRubber AheadRubber { get; init; } = AiRubber.None;

    /// <summary>While the bot is behind the player.</summary>
    public AiRubber BehindRubber { get; init; } = AiRubber.None;

    public sealed class AiRubber
    {
        public static readonly AiRubber None = new();

        /// <summary>Share of the maximum speed at the largest distance.</summary>
        public float FarK { get; init; }

        /// <summary>m.</summary>
        public float NearDistance { get; init; }

        /// <summary>m.</summary>
        public float FarDistance { get; init; }

        /// <summary>Speed factor over the relative distance to the player between the near and far distances.</summary>
        public BlobApproximatedCurve MaxSpeedCurve { get; init; } = BlobApproximatedCurve.Empty;
    }
}
