using System.Collections.Immutable;
using System.Numerics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The baked car model: mass, wheel sockets, per-axle and per-rim-site parameters, the pieces it is built
/// from (by reference) and its steering curves.
/// </summary>
public sealed partial class CarBlob : IBlobData<CarData>
{
    /// <summary>The car's mass in kg (the asset's chassis mass).</summary>
    public float Mass { get; init; }

    /// <summary>Centre of mass of the body in its local frame, replacing the collider's when set.</summary>
    public Vector3? CenterOfMass { get; init; }

    /// <summary>Diagonal inertia of the body, replacing the collider's when set.</summary>
    public Vector3? InertiaTensor { get; init; }

    /// <summary>One entry per wheel position, in socket order.</summary>
    public ImmutableArray<WheelSocket> Wheels { get; init; } = [];

    /// <summary>Rim used when neither the car description nor the axle's rim site names one.</summary>
    public BlobRef<RimBlob> DefaultRim { get; init; }

    /// <summary>Suspension of an axle whose parameters name none.</summary>
    public BlobRef<SuspensionBlob> DefaultSuspension { get; init; }

    public BlobRef<EngineBlob> Engine { get; init; }

    /// <summary>Not read by the race.</summary>
    public BlobRef<GearboxBlob> GearBox { get; init; }

    /// <summary>Optional: a null reference means the car has none.</summary>
    public BlobRef<SpoilerBlob> Spoiler { get; init; }

    /// <summary>The model's own bot profile; bots drive with the profile of their car description instead.</summary>
    public BlobRef<BotProfileBlob> Bot { get; init; }

    /// <summary>Cockpit-view data for a cockpit camera; not read by the race.</summary>
    public CockpitInfo Cockpit { get; init; } = CockpitInfo.None;

    /// <summary>Not read by the race.</summary>
    public BlobRef<DiffLockTypeBlob> DiffLockType { get; init; }

    /// <summary>Parameters per axle, looked up by <see cref="GetAxleParameters(BlobRef{WheelAxleBlob})"/>.</summary>
    public ImmutableArray<WheelAxleParameters> AxleMap { get; init; } = [];

    /// <summary>Rim placement per rim site.</summary>
    public ImmutableArray<RimSiteParameters> RimSiteMap { get; init; } = [];

    /// <summary>Add-on parts; not read by the race.</summary>
    public ImmutableArray<BlobRef<AddonBlob>> Addons { get; init; } = [];

    /// <summary>Content id of the chassis entity template.</summary>
    public UInt128 ChassisPrefab { get; init; }

    /// <summary>Maps the magnitude of the steering input to the steering value.</summary>
    public BlobApproximatedCurve SteeringJoystickMappingCurve { get; init; } = BlobApproximatedCurve.Empty;

    /// <summary>Steering factor over forward speed, read with the three-argument form over 0 to the reactive-steering maximum speed.</summary>
    public BlobApproximatedCurve ReactiveSteeringCurve { get; init; } = BlobApproximatedCurve.Empty;

    /// <summary>Clamp flag handed to the simple combined tire-slip model of each wheel.</summary>
    public bool ClampFrictions { get; init; }

    /// <summary>Every wheel of the car uses the simple combined tire-slip model.</summary>
    public bool SimpleFrictionCircle { get; init; }

    /// <summary>Content id of the roof's entity template; 0 when the car has none.</summary>
    public UInt128 Roof { get; init; }

    /// <summary>
    /// The parameters of <paramref name="axle"/>: the first <see cref="AxleMap"/> entry for the same axle id,
    /// else <see cref="NullAxleParameters"/>. A null axle reference matches nothing. Compares ids only, so
    /// nothing is resolved and nothing is logged.
    /// </summary>
    public WheelAxleParameters GetAxleParameters(BlobRef<WheelAxleBlob> axle)
    {
        if (axle.IsNull)
        {
            return NullAxleParameters;
        }

        foreach (var parameters in AxleMap)
        {
            if (parameters.Axle.Guid == axle.Guid)
            {
                return parameters;
            }
        }

        return NullAxleParameters;
    }

    /// <summary>The parameters of the axle blob <paramref name="axle"/>, compared by its id.</summary>
    public WheelAxleParameters GetAxleParameters(WheelAxleBlob? axle) =>
        axle is null ? NullAxleParameters : GetAxleParameters(new BlobRef<WheelAxleBlob>(axle.Guid, axle.Name));
}
