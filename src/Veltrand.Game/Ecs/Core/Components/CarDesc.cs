using Veltrand.Ecs.Blobs;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Everything the simulation needs to build one car: blob references of car, rim, tire, bot profile and skin,
/// the skills and the stalker flag. A plain value, copied from the spawn point into the spawn command and the
/// set-up components; nothing is owned.
/// </summary>
public partial struct CarDesc
{
    /// <summary>Required for building.</summary>
    public BlobRef<CarBlob> CarId;

    /// <summary>Chosen rim, or none (the axles' defaults apply).</summary>
    public BlobRef<RimBlob> RimId;

    /// <summary>Chosen tire, or none; used only together with <see cref="RimId"/>.</summary>
    public BlobRef<TireBlob> TireId;

    /// <summary>Bot profile, or none (the car blob's own applies; with none there the car is the player's).</summary>
    public BlobRef<BotProfileBlob> BotId;

    public BlobRef<CarSkinBlob> SkinId;

    public CarSkills Skills;

    /// <summary>A bot that follows the last car in road order.</summary>
    public bool Stalker;
}
