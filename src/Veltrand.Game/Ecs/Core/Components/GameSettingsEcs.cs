using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton: the game-wide race tuning, baked from the game settings asset; never written at run time.</summary>
public struct GameSettingsEcs : IComponentData
{
    /// <summary>m/s², for the arcade engine.</summary>
    public float Gravity;

    /// <summary>Seconds; read by nothing (the fixed step is the entity layer's).</summary>
    public float FixedDeltaTime;

    /// <summary>Read by nothing; the loader reads the managed asset.</summary>
    public Id128 BlobsSceneGuid;

    /// <summary>Physics categories that count as ground.</summary>
    public uint GroundLayerMask;

    /// <summary>Physics category of car bodies.</summary>
    public uint ChassisLayerMask;

    public float TurnOverImpulse;

    /// <summary>Metres around the ray hit into which the road-plane contact height is clamped.</summary>
    public FloatMinMax RoadSplineClamp;

    /// <summary>0..1: brake pedal of the player's car after the finish.</summary>
    public float FinishBrake;

    /// <summary>Seconds a bot must fail to progress before it is moved.</summary>
    public float AntiJamCooldown;

    public float CarImpactImpulseThreshold;

    /// <summary>Read by nothing: the removal is switched by <see cref="RemoveBotsAfterFinishEcsTag"/>.</summary>
    public bool RemoveBotsAfterFinish;

    /// <summary>Share of the full nitro duration that must be charged before nitro can start.</summary>
    public float NitroActivationThreshold;

    /// <summary>Fixed steps the wrong-way condition must hold.</summary>
    public int WrongWayTicks;

    public float WrongWayThreshold;

    /// <summary>Seconds the player's car may be too slow before it counts as stopped.</summary>
    public float CarStopThreshold;

    /// <summary>km/h.</summary>
    public float CarMinimalSpeed;
}
