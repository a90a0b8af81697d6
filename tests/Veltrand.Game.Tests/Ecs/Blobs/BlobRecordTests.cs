/*
 * Checks the small amount of logic that baked records carry themselves, on hand-built blobs with
 * no baker or world. It covers engine torque scaled by a direction-dependent speed limit, the
 * lookup of a car's parameters for an axle, and equality of blobs that have an id. In the lookup
 * and in equality the Guid decides and names play no part.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class BlobRecordTests
{
    private static readonly Id128 Front = new(1, 0, 0, 0);
    private static readonly Id128 Rear = new(2, 0, 0, 0);

    [Fact]
    public void EvaluateTorque_divides_by_the_forward_or_the_reverse_limit()
    {
        // Torque factor 0 at rest, 1 at the limit.
        var engine = new EngineBlob
        {
            MaxWheelAngleVelocity = 100f,
            MaxWheelReverseAngleVelocity = 20f,
            TorqueCurve = new BlobApproximatedCurve([0f, 1f], 0f, 1f),
        };

        // Forward, 50 / 100 is factor 0.5, and times 200 gives 100. In reverse, 50 / 20 is 2.5,
        // which the curve clamps to 1, giving 200; 10 / 20 is 0.5 again.
        Assert.Equal(100f, engine.EvaluateTorque(50f, forward: true, maxTorque: 200f), 3);
        Assert.Equal(200f, engine.EvaluateTorque(50f, forward: false, maxTorque: 200f), 3);
        Assert.Equal(100f, engine.EvaluateTorque(10f, forward: false, maxTorque: 200f), 3);
    }

    [Fact]
    public void GetAxleParameters_finds_the_first_entry_of_the_axle()
    {
        var first = new CarBlob.WheelAxleParameters { Axle = new BlobRef<WheelAxleBlob>(Rear, "rear"), OffsetX = 0.1f };
        var second = new CarBlob.WheelAxleParameters { Axle = new BlobRef<WheelAxleBlob>(Rear, "rear again"), OffsetX = 0.2f };
        // Both entries carry the same axle id, so only their order in the map separates them. The
        // lookup accepts a reference or the axle blob itself, and both forms must pick the earlier
        // entry.
        var car = new CarBlob { AxleMap = [first, second] };

        Assert.Same(first, car.GetAxleParameters(new BlobRef<WheelAxleBlob>(Rear, "any name")));
        Assert.Same(first, car.GetAxleParameters(new WheelAxleBlob { Guid = Rear }));
    }

    [Fact]
    public void GetAxleParameters_of_an_axle_not_in_the_map_is_all_zero()
    {
        var car = new CarBlob { AxleMap = [new() { Axle = new BlobRef<WheelAxleBlob>(Front, "front"), FrictionMul = 1f, BrakeMul = 1f }] };

        // An unknown id and the null reference both miss, and must end in the same result.
        foreach (var p in new[] { car.GetAxleParameters(new BlobRef<WheelAxleBlob>(Rear, "rear")), car.GetAxleParameters(BlobRef<WheelAxleBlob>.Null) })
        {
            // A miss returns one shared instance instead of null, so a caller can read the
            // parameters without a null check. Its multipliers are 0, not the 1 an authored entry
            // may have.
            Assert.Same(CarBlob.NullAxleParameters, p);
            Assert.True(p.Axle.IsNull && p.Suspension.IsNull && p.TorqueType.IsNull && p.RimSite.IsNull);
            Assert.Equal((0f, 0f, 0f, 0f), (p.FrictionMul, p.BrakeMul, p.OffsetX, p.SteeringAngle));
            Assert.False(p.ConnectedToHandbrake);
            Assert.Null(p.SuspensionHeight);
            Assert.Null(p.SteeringJointOffset);
        }
    }

    [Fact]
    public void Identity_blobs_are_equal_by_guid_alone()
    {
        // a and b share an id under different names, while a and c share a name under different
        // ids. Equal blobs must also hash alike, or dictionaries and sets would fail to find them.
        var a = new WheelAxleBlob { Guid = Front, Name = "front" };
        var b = new WheelAxleBlob { Guid = Front, Name = "front axle" };
        var c = new WheelAxleBlob { Guid = Rear, Name = "front" };

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != c);
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Identity_blobs_of_another_type_are_never_equal()
    {
        var site = new RimSiteBlob { Guid = Front };
        // The id is the same but the blob type is not. Typed as object, the argument goes through
        // Equals(object), which must compare the type as well as the Guid.
        object tireSite = new TireSiteBlob { Guid = Front };

        Assert.False(site.Equals(tireSite));
        Assert.True(new RimSiteBlob { Guid = Front } == site);
    }
}
