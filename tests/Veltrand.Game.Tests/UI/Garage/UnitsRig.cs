using Veltrand.Core.Data;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>
/// The interface over the starter content with the unit services, the bank's and the store's, and a current car
/// (the starter Kestrel) carrying a unit of a test kind made in code: its own slot and quality, each level's parts
/// as asked. Tests that use it belong to <see cref="DataBaseCollection"/>.
/// </summary>
internal sealed class UnitsRig : IDisposable
{
    public UnitsRig()
    {
        Ui = new UiHarness(Services, bank: true);
        Log = new LogCapture();
        var kestrel = DataBase.GetAllData<CarData>().First(c => c.Name == "car_kestrel");
        Player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = kestrel }), makeCurrent: true);
        Slot = DataFixtures.Make<PropSlotData>("slot_test", s =>
        {
            s.MaxSize = 1;
            s.Title = "unit.engine.stock";
            s.Image = "ui/units/unit_engine_stock";
        });
        Kind = DataFixtures.Make<CarUnitKindData>("kind_test", k =>
        {
            k.Slot = Slot;
            k.PrimarySkill = SkillsSettings.Instance!.MaxSpeedSkill.Asset;
        });
        Ui.Frame();
    }

    public UiHarness Ui { get; }

    public LogCapture Log { get; }

    public MetaPlayer Player => Ui.Player;

    public RovakDesc Car => Player.CurrentCar!;

    public PropSlotData Slot { get; }

    public CarUnitKindData Kind { get; }

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static CarUnitQualityData Quality(string name) => DataBase.GetAllData<CarUnitQualityData>().Single(q => q.Name == name);

    public T Service<T>()
        where T : class => Ui.Views.Resolve<T>();

    public void Money(int soft) => Player.Inventory.SetPropsValue(Soft, soft);

    public CarUnitPartData Part(string name) => DataFixtures.Make<CarUnitPartData>(name, p =>
    {
        p.Title = "part.pistons";
        p.Image = "ui/parts/part_pistons";
        p.Quality = Quality("quality_common");
    });

    /// <summary>
    /// A unit of the test slot on the car, at <paramref name="level"/> of <paramref name="levels"/>, each level taking
    /// <paramref name="parts"/> (install price <paramref name="partPrice"/>, 0: none listed) and levelling up for
    /// <paramref name="levelPrice"/>; the flags say which of the current level's parts are in.
    /// </summary>
    public CarUnitData Unit(int levels, CarUnitPartData[] parts, int level = 0, bool[]? installed = null, string quality = "quality_rare", int partPrice = 100, int levelPrice = 200)
    {
        var unit = DataFixtures.Make<CarUnitData>("unit_test", u =>
        {
            u.Title = "unit.engine.stock";
            u.Slot = Slot;
            u.Max = new OptValue<PolyInt>(new PolyInt(1));
            u.Quality = Quality(quality);
            u.Levels = [.. Enumerable.Range(0, levels).Select(l => new CarUnitData.LevelInfo
            {
                LevelUpPrices = l + 1 < levels ? [new CurrencyAmount(Soft, levelPrice)] : [],
                Parts = [.. parts.Select(p => new CarUnitData.Part
                {
                    Item = p,
                    InstallPrices = partPrice > 0 ? [new CurrencyAmount(Soft, partPrice)] : [],
                    Skills = new SkillTable { Mods = [new SkillTable.SkillMod(SkillsSettings.Instance!.MaxSpeedSkill.Asset, 2, 0)] },
                })],
            })];
            u.Desc = new CarUnitData.CarUnitCustomDesc { Level = level, Installed = installed ?? new bool[parts.Length] };
        });
        var copy = DataBaseEx.CreateUniqueCarUnitData(unit, unit.Desc.Clone());
        Car.Inventory.AddProps(copy, 1, PropSettings.Instance!.CarPuppetPlacement.Asset);
        return copy;
    }

    /// <summary>The car's level skill set to <paramref name="level"/>.</summary>
    public void CarLevel(int level)
    {
        var skill = SkillsSettings.Instance!.CarLevel.Asset!;
        Car.Skills.RemoveTable(this);
        var now = Car.Skills.GetSkill(skill);
        Car.Skills.ReplaceTable(new SkillTable { Mods = [new SkillTable.SkillMod(skill, level - now, 0)] }, this);
    }

    /// <summary>A quality-up recipe from <paramref name="unit"/> (its shared asset) to a unit of the same slot, for <paramref name="price"/> soft.</summary>
    public ItemCraftData Recipe(CarUnitData unit, int price)
    {
        var next = DataFixtures.Make<CarUnitData>("unit_test_next", u =>
        {
            u.Slot = Slot;
            u.Quality = Quality("quality_epic");
            u.Levels = unit.Levels;
            u.Desc = new CarUnitData.CarUnitCustomDesc();
        });
        var craft = DataFixtures.Make<ItemCraftData>("craft_test", c =>
        {
            c.InputOnPlayer = [new ItemCraftData.InputItem { Prop = Soft, Count = price }];
            c.InputOnCar = [new ItemCraftData.InputItem { Prop = (PropData)unit.BaseData(), Count = 1 }];
            c.OutputOnCar = [new ItemCraftData.OutputItem { Prop = next, Count = 1 }];
        });
        Ui.Data.Add(craft);
        return craft;
    }

    /// <summary>Opens <paramref name="config"/> with <paramref name="init"/> and runs the frames that show it.</summary>
    public T Open<T>(DataId<UIViewConfig> config, Action<T> init)
        where T : BehaviourView
    {
        Ui.Manager.Show(config.Asset!, init);
        Ui.Frames(2);
        return Ui.Manager.GetView<T>(config.Asset!) ?? throw new InvalidOperationException("the view did not open");
    }

    public static SceneObject Find(BehaviourView view, string path) =>
        view.SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' under {view.SceneObject.Path}");

    public static string Text(BehaviourView view, string path) => Find(view, path).GetComponent<TextElement>()!.Text;

    /// <summary>A click of the mouse's left button at the centre of <paramref name="target"/>: the interface's click action sees it too.</summary>
    public void MouseClick(SceneObject target)
    {
        Ui.Host.Ui.Events.UseMouse = true;
        // The mouse counts from the window's top; the interface from its bottom.
        var centre = target.GetComponent<RectTransform>()!.ScreenBounds().Center;
        var at = new System.Numerics.Vector2(centre.X, Ui.Host.Ui.ScreenSize.Y - centre.Y);
        foreach (var down in new[] { false, true, false })
        {
            Ui.Input.Next.PointerPosition = at;
            Ui.Input.Next.SetButton(MouseButton.Left, down);
            Ui.Frame();
        }
    }

    public bool IsOpen(DataId<UIViewConfig> config) => Ui.Manager.GetView(config.Asset!) != null;

    public void Dispose()
    {
        Log.Dispose();
        Ui.Dispose();
    }

    private static void Services(DiBinder b, UIViewManager manager)
    {
        b.BindSelf<CarUnitManager>();
        b.BindInterfaces<ItemCraftCarUnitAcceptor>();
        b.BindSelf<ItemCraftService>();
        b.BindSelf<DesignerScripts>();
        b.BindSelf<LootBoxManager>();
        b.BindSelf<RewardDicerService>();
        b.BindSelf<ScenesService>();
        b.BindSelf<SimulationWorldService>();
        b.BindSelf<RacesManager>();
        b.BindSelf<TournamentManager>();
        b.BindSelf<StoreService>();
    }
}
