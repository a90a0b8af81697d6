using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton: bot driver tuning, baked from the bot settings asset; the rubber bands are in its blob.</summary>
public struct BotSettingsEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float BotMinLookAheadDistance;

    /// <summary>Metres.</summary>
    public float Steer45Radius;

    /// <summary>1/m.</summary>
    public float MinRoadCurvatureToProcess;

    /// <summary>Seconds.</summary>
    public CoolDownRange StartChangeLaneCD;

    /// <summary>m/s².</summary>
    public float BaseDeccelPerBrake;

    /// <summary>Metres.</summary>
    public float RoadSafeSide;

    /// <summary>Metres.</summary>
    public float OptimalTurnRadius;

    /// <summary>Metres.</summary>
    public float OptimalTurnEdgeDistanceDelta;

    public BlobRef<BotSettingsBlob> Blob;
}
