using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay;

/// <summary>
/// One car: an owned car of the player (kept in the profile and the save file) or a bot's car built for one
/// race. Names the model, rim, tire, skin and racer by id, holds what is installed in its own
/// <see cref="Inventory"/>, the timed upgrades under way, and computes its <see cref="Skills"/>. It is the
/// value context of its own inventory and skills. Main thread only.
/// </summary>
public sealed partial class RovakDesc : IPolyValueContext
{
    private readonly Skills _skills = new();

    private bool _initialized;

    [Stored]
    private Inventory _inventory = new();

    [Stored]
    private List<PendingUpgrade> _pendingUpgrades = [];

    /// <summary>The car is built as a stalker bot.</summary>
    public bool Stalker;

    /// <summary>Display name; bots get their racer's title.</summary>
    public string Name = string.Empty;

    public DataId<CarData> CarId;

    /// <summary>None means the model's default rim.</summary>
    public DataId<RimData> RimId;

    /// <summary>None means the rim's default tire.</summary>
    public DataId<TireData> TireId;

    public DataId<CarSkinData> SkinId;

    /// <summary>The racer person of a bot; none for the player's cars.</summary>
    public DataId<RacerPersonData> RacerId;

    /// <summary>A timed upgrade was started.</summary>
    public event Action<RovakDesc, UpgradeAddedInfo>? OnUpgrade;

    /// <summary>The car's inventory changed.</summary>
    public event Action<RovakDesc, Inventory.PropChangedInfo>? OnPropMove;

    /// <summary>The car's skill values were recomputed.</summary>
    public event Action<RovakDesc>? OnSkillsChange;

    /// <summary>A pending upgrade became installed.</summary>
    public event Action<RovakDesc, UpgradeAddedInfo>? OnUpgradeActivated;

    public event PolyValuePropChangedHandler? PolyValuePropChanged;

    /// <summary>
    /// The axle id of each wheel socket of a chassis template, by template name; null when the template is
    /// unknown. The side-friction base reads it; without a source that base falls back to the model's data.
    /// </summary>
    public static Func<string, IReadOnlyList<Id128>?>? ChassisWheelAxles { get; set; }

    public Inventory Inventory => _inventory;

    public Skills Skills => _skills;

    public IReadOnlyList<PendingUpgrade> PendingUpgrades => _pendingUpgrades;

    public bool IsInitialized => _initialized;

    /// <summary>Runtime flag; nothing in the meta-game sets or reads it.</summary>
    public bool IsInTournament { get; set; }

    /// <summary>Runtime flag; nothing in the meta-game sets or reads it.</summary>
    public bool IsInStore { get; set; }

    public RimData? RimProp
    {
        get => RimId.Asset;
        set => RimId = value;
    }

    public TireData? TireProp
    {
        get => TireId.Asset;
        set => TireId = value;
    }

    public CarSkinData? SkinProp
    {
        get => SkinId.Asset;
        set => SkinId = value;
    }

    /// <summary>The bot profile in the bot slot of the car's puppet; setting it replaces what is there.</summary>
    public BotProfileData? Bot
    {
        get => PropSettings.Instance?.BotSlot.Asset is { } slot ? _inventory.FindPropInSlot(slot) as BotProfileData : null;
        set => _inventory.ReplacePropInPuppet(value, PropSettings.Instance?.BotSlot.Asset, null);
    }

    /// <summary>The titles (asset names where blank) of the installed upgrades.</summary>
    public List<string> InstalledUpgrades
    {
        get
        {
            var names = new List<string>();
            foreach (var prop in _inventory.GetProps(PropSettings.Instance?.InstalledCarUpgradesPlacement.Asset))
            {
                names.Add(string.IsNullOrWhiteSpace(prop.Title) ? prop.Name : prop.Title);
            }

            return names;
        }
    }

    /// <summary>The cached skill values by title (asset name where blank).</summary>
    public Dictionary<string, double> Stats
    {
        get
        {
            var stats = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var (skill, value) in _skills.SkillsCache)
            {
                stats[string.IsNullOrWhiteSpace(skill.Title) ? skill.Name : skill.Title] = value;
            }

            return stats;
        }
    }

    /// <summary>A new car from a template: model, bot profile, skin and the template's upgrades installed. Not yet initialised.</summary>
    public static RovakDesc CreateInstance(CarInstanceTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var car = new RovakDesc { CarId = template.Car, SkinId = template.Skin };
        car.Bot = template.Bot.Asset;
        var installed = PropSettings.Instance?.InstalledCarUpgradesPlacement.Asset;
        foreach (var id in template.Upgrades)
        {
            if (id.Asset is { } upgrade)
            {
                car._inventory.AddProps(upgrade, 1, installed);
            }
        }

        return car;
    }

    /// <summary>Flattens the inventory for writing, as saving does.</summary>
    public void PrepareToSerialization() => _inventory.OnBeforeWrite();

    double IPolyValueContext.GetPropValue(PropData? prop) => prop == null ? 0 : _inventory.GetPropsValue(prop);

    double IPolyValueContext.GetSkillValue(SkillData? skill) => skill == null ? 0 : _skills.GetSkill(skill);

    public override string ToString() => $"car '{CarId.Id}' ({CarId.Guid})";

    /// <summary>A timed upgrade under way.</summary>
    public sealed class PendingUpgrade
    {
        public DataId<CarUpgradeData> Upgrade;

        public MetaTime DueTime;

        /// <summary>Adverts watched to shorten it.</summary>
        public int AdsSpeedUp;

        /// <summary>Finished at once for currency.</summary>
        public bool MoneySpended;
    }

    public readonly record struct UpgradeAddedInfo(CarUpgradeData Upgrade, MetaTime ActivationTime, int AdsSpeedUp, bool MoneySpended);
}
