using System.Globalization;
using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Gives a new car its nitro, fully charged, when its record's nitro duration skill is above 0: durations in
/// whole milliseconds, the nitro speed from km/h to m/s. Through a private buffer played back at the end of the update.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupCarNitroSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SetupCarInstanceEcs> _setups;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs, RovakDesc>().Build();
        _setups = GetComponentLookup<SetupCarInstanceEcs>();
        RequireForUpdate<CarBuilderSettingsEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var record = EntityManager.GetComponent<RovakDesc>(car);
            var carId = _setups[car].CarId;
            var duration = RecordSkills.Get(record, static s => s.NitroMaxDuration);

            // Also no nitro for a duration that is no number, which no time span can hold.
            if (!(duration > 0))
            {
                continue;
            }

            var maxDuration = Span(duration, carId, "nitro duration");
            buffer.AddComponent(car, new NitroRemainingDurationEcs { Value = maxDuration });
            buffer.AddComponent(car, new NitroEcs
            {
                MaxDuration = maxDuration,
                RechargeTime = Span(RecordSkills.Get(record, static s => s.NitroFullRestoreDuration), carId, "nitro restore duration"),
                MaxSpeed = Utils.KilometersPerHourToMetersPerSecond((float)RecordSkills.Get(record, static s => s.NitroMaxSpeed)),
                TimeToMaxSpeed = (float)RecordSkills.Get(record, static s => s.NitroTimeToMaxSpeed),
                ChargeByDriftFactor = 1f,
            });
        }

        buffer.Playback();
    }

    /// <summary><paramref name="seconds"/> in whole milliseconds; a value no time span holds is a data error, logged, and gives 0.</summary>
    private static TimeSpan Span(double seconds, BlobRef<CarBlob> carId, string what)
    {
        if (double.IsFinite(seconds) && Math.Abs(seconds) < TimeSpan.MaxValue.TotalSeconds / 2)
        {
            return Durations.FromSeconds(seconds);
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "[carbuild] car '{0}': a {1} of {2} s is no time span; it is 0", carId, what, seconds));
        return TimeSpan.Zero;
    }
}
