using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's engine. Only Data is read; the other fields come with the template.
/// </summary>
public struct EngineEcs : IComponentData
{
    public bool IsEnabled;

    public float EngineCoefficient;

    public float EngineTorqueMultiplier;

    public float JerkMultiplier;

    /// <summary>Seconds.</summary>
    public float EngineJerkDelay;

    /// <summary>The engine's baked data.</summary>
    public BlobRef<EngineBlob> Data;
}
