/*
 * Bakes bot profiles, bot settings, add-ons and racers into blobs. The constructor registers the
 * four entry methods, and BakeEntries calls them once it has collected the assets of the whole
 * data set. Add-ons and racers can therefore refer to assets that are baked later, since Ref
 * checks only the collected assets. The two bot methods are static because they need nothing but
 * their own asset.
 */
using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

public sealed partial class DataBlobBaker
{
    /// <summary>One g, m/s²: the bots' cornering limit is authored in g.</summary>
    private const float StandardGravity = 9.81f;

    /// <summary>
    /// Most values are copied, but two change unit: a pedal press of 0.2 to 0.5 s becomes a rate of
    /// 2 to 5 per second, and a cornering limit of 0.8 g becomes 7.848 m/s².
    /// </summary>
    private static BotProfileBlob BakeBotProfile(BotProfileData bot)
    {
        // Authored as the time a pedal press takes; the bots draw a press rate, so the ends swap.
        var press = bot.PedalsPressTime;
        // Both times are divisors below, so zero, negative and non-finite values are refused
        // first.
        var fastest = Positive(bot, nameof(bot.PedalsPressTime) + ".Min", press.Min, "s");
        var slowest = Positive(bot, nameof(bot.PedalsPressTime) + ".Max", press.Max, "s");
        return new BotProfileBlob
        {
            LookAheadTime = bot.LookAheadTime,
            ReachDistance = bot.ReachDistance,
            ReachedBrake = bot.RoadEndReachedBrake,
            PedalsPressSpeed = new FloatMinMax(1f / slowest, 1f / fastest),
            MaxAccel = bot.MaxAccel,
            TurningSteeringWheelTime = bot.TurningSteeringWheelTime,
            TurnPointMinDistance = bot.TurnPointMinDistance,
            TurnPointMinAheadDistance = bot.TurnPointMinAheadDistance,
            DeccelerationBrakePower = bot.DeccelerationBrakePower,
            DeccelerationTime = bot.DeccelerationTime,
            MaxCorneringAccel = bot.MaxCorneringG * StandardGravity,
            TurnSense = bot.TurnSense,
            ChangeLaneCD = bot.ChangeLaneCD,
        };
    }

    private static BotSettingsBlob BakeBotSettings(BotSettings settings) => new()
    {
        AheadRubber = BakeRubber(settings, nameof(settings.AheadRubber), settings.AheadRubber),
        BehindRubber = BakeRubber(settings, nameof(settings.BehindRubber), settings.BehindRubber),
    };

    /// <summary>
    /// The field name is passed in so that an error tells the ahead band from the behind one, as in
    /// "AheadRubber.MaxSpeedCurve".
    /// </summary>
    private static BotSettingsBlob.AiRubber BakeRubber(BotSettings owner, string field, BotSettings.AiRubber? rubber)
    {
        if (rubber is null)
        {
            throw Broken(owner, field, "the rubber band is missing");
        }

        return new BotSettingsBlob.AiRubber
        {
            FarK = rubber.FarSpeedK,
            NearDistance = rubber.NearDistance,
            FarDistance = rubber.FarDistance,
            MaxSpeedCurve = Curve(owner, field + "." + nameof(rubber.MaxSpeedCurve), rubber.MaxSpeedCurve, required: true),
        };
    }

    private AddonBlob BakeAddon(AddonData addon)
    {
        // Gives 0 when no prefab is named or the baker has no template source, and that 0 becomes
        // an empty reference below. A name the source does not know throws.
        var template = Template(addon, nameof(addon.Prefab), addon.Prefab);
        return new AddonBlob
        {
            Socket = Ref<AddonSocketTypeBlob, AddonSocketTypeData>(addon, nameof(addon.Socket), addon.Socket),
            Prefab = template == 0 ? default : new PrefabRef(ContentIds.ToId(template), addon.Prefab),
        };
    }

    private RacerBlob BakeRacer(RacerPersonData racer)
    {
        // A racer without a car template takes the same path with a new one. Neither reference is
        // required, so a null skin or car id bakes to a null reference.
        var template = racer.CarTemplate ?? new CarInstanceTemplate();
        return new RacerBlob
        {
            Name = FixedText.Fit(racer.Title, 64),
            Skin = Ref<CarSkinBlob, CarSkinData>(racer, nameof(racer.CarTemplate) + ".Skin", template.Skin),
            Car = Ref<CarBlob, CarData>(racer, nameof(racer.CarTemplate) + ".Car", template.Car),
        };
    }
}
