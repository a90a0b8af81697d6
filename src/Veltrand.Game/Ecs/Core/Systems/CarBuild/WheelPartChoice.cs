using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Which rim and tire a wheel socket gets: the same choice when the car's templates are requested and when
/// they are resolved, so the keys asked for and the keys looked up always match. Resolves blobs; main thread.
/// </summary>
public static class WheelPartChoice
{
    /// <summary>
    /// The socket's axle parameters (the car's empty set when its axle has no entry), its rim (the description's,
    /// else the default of the axle's rim site, else the car's default) and its tire (the description's when it
    /// names a rim and a tire, else the rim's tire site's default). False, with the reason, when a blob is missing.
    /// </summary>
    public static bool TryChoose(CarBlob car, in CarDesc desc, in CarBlob.WheelSocket socket, out WheelParts parts, out string problem)
    {
        ArgumentNullException.ThrowIfNull(car);
        parts = new WheelParts { Axle = car.GetAxleParameters(socket.Axle) };
        if (desc.RimId)
        {
            parts.RimId = desc.RimId;
        }
        else if (parts.Axle.RimSite)
        {
            var site = parts.Axle.RimSite.ResolveBlob();
            if (!site.IsCreated)
            {
                problem = "no rim site " + parts.Axle.RimSite;
                return false;
            }

            parts.RimId = site.Value.DefaultRim;
        }
        else
        {
            parts.RimId = car.DefaultRim;
        }

        var rim = parts.RimId.ResolveBlob();
        if (!rim.IsCreated)
        {
            problem = "no rim " + parts.RimId;
            return false;
        }

        parts.Rim = rim.Value;
        if (desc.RimId && desc.TireId)
        {
            parts.TireId = desc.TireId;
        }
        else
        {
            var tireSite = parts.Rim.TireSite.ResolveBlob();
            if (!tireSite.IsCreated)
            {
                problem = "no tire site " + parts.Rim.TireSite + " of the rim";
                return false;
            }

            parts.TireId = tireSite.Value.DefaultTire;
        }

        var tire = parts.TireId.ResolveBlob();
        if (!tire.IsCreated)
        {
            problem = "no tire " + parts.TireId;
            return false;
        }

        parts.Tire = tire.Value;
        problem = string.Empty;
        return true;
    }
}
