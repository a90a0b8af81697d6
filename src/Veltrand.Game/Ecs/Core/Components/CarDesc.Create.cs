using Veltrand.Ecs.Blobs;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Core.Components;

public partial struct CarDesc
{
    /// <summary>
    /// The description of <paramref name="desc"/> as it is now: a snapshot, so later changes of the record reach
    /// neither this description nor a car built from it. A null rim, tire, skin or bot profile gives a null
    /// reference. <paramref name="desc"/> must name a car. Main thread only.
    /// </summary>
    public static CarDesc CreateCarDesc(RovakDesc desc)
    {
        ArgumentNullException.ThrowIfNull(desc);
        return new CarDesc
        {
            RimId = desc.RimId.ToBlobRef<RimBlob, RimData>(),
            TireId = desc.TireId.ToBlobRef<TireBlob, TireData>(),
            CarId = desc.CarId.ToBlobRef<CarBlob, CarData>(),
            SkinId = desc.SkinId.ToBlobRef<CarSkinBlob, CarSkinData>(),
            Skills = CarSkills.Create(desc),
            BotId = desc.Bot.ToBlobRef<BotProfileBlob>(),
            Stalker = desc.Stalker,
        };
    }
}
