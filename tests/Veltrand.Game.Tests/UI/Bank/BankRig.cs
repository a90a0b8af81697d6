/*
 * Gives the bank and offer tests a running interface harness, builders for lots, offers and
 * rewards, and helpers that open the bank, drag with the pointer and read texts. A test sets the
 * level, data and money first and opens a view afterwards. Helpers that act on the screen run the
 * frames their effect needs before they return. The rig owns the harness and ends it in Dispose.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Bank;

/// <summary>The interface harness with the bank's services, and the bank's and offers' design data made in code.</summary>
internal sealed class BankRig : IDisposable
{
    public BankRig()
    {
        // The frames' scheduler from the start: the offers and the save resume on frames, never on the test framework.
        Ui.Frame();
    }

    public UiHarness Ui { get; } = new(bank: true);

    public UIViewManager Manager => Ui.Manager;

    public MetaPlayer Player => Ui.Player;

    /// <summary>
    /// Looked up on each access rather than kept, so it follows whichever PropSettings instance is
    /// current.
    /// </summary>
    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    /// <summary>
    /// The store id comes from the name, "cash0" giving "test.cash0", so lots that must be told
    /// apart need different names.
    /// </summary>
    public static BankLotData Pack(string name, PropData prop, int count, int order = 0) =>
        DataFixtures.Make<BankLotData>(name, l =>
        {
            l.StoreId = "test." + name;
            l.Price = 0.99f;
            l.SortOrder = order;
            l.Image = "ui/bank/bank_cash_small";
            l.Reward = Grant((prop, count));
        });

    /// <summary>
    /// The props keep their order in the reward, and the tiles show them in that order.
    /// </summary>
    public static GameOfferData Offer(string name, bool doubleMoney, params (PropData Prop, int Count)[] props) =>
        DataFixtures.Make<GameOfferData>(name, o =>
        {
            o.StoreId = "test." + name;
            o.Name = "offer." + name;
            o.Price = 2.99f;
            o.DoubleMoney = doubleMoney;
            o.CarImage = "ui/cars/car_meridian";
            o.Offer = Grant(props);
        });

    public static Reward Grant(params (PropData Prop, int Count)[] props) =>
        new() { Props = [.. props.Select(p => new Reward.PropsCount { Prop = new DataId<PropData>(p.Prop), Count = p.Count })] };

    /// <summary>An entry on sale whose time runs out <paramref name="left"/> from now.</summary>
    public OfferInfo Entry(GameOfferData offer, TimeSpan left) =>
        new() { Id = offer, ActivationTime = Ui.Container.Resolve<MetaTimeService>().Time - offer.Duration + left, Status = OfferInfo.OfferStatus.Available };

    /// <summary>
    /// The offers are refreshed after the level is written, and frames run until that task ends, so
    /// a bank opened next sees the offers of the new level.
    /// </summary>
    public void SetLevel(int level)
    {
        Player.Inventory.SetPropsValue(PropSettings.Instance!.LevelProp.Asset!, level);
        Ui.RunUntil(Ui.Offers.RefreshOffers(), 10);
    }

    public BankView OpenBank(BankTabWidget.TabType tab)
    {
        var config = Ui.Store.BankScreen.Asset!;
        Manager.Show<BankView>(config, v => v.SetView(tab));
        // Showing a view takes some frames, so it is fetched only after they have run.
        Ui.Frames(3);
        return Manager.GetView<BankView>(config)!;
    }

    /// <summary>
    /// Creates the template's instance under the view manager's own scene object, for widgets
    /// tested without their screen.
    /// </summary>
    public T Make<T>(string template)
        where T : Component =>
        Ui.Container.Resolve<IPrefabInstanceFactory>().Instantiate<T>(Ui.Host.Scenes.Library.Template(template), Manager.SceneObject);

    /// <summary>
    /// One gesture: press at the centre, one frame for each move, then release. Moves are relative
    /// and add up, so -20, -20 ends 40 to the left of the centre.
    /// </summary>
    public void Drag(SceneObject from, params float[] moves)
    {
        var at = Centre(from);
        var events = Ui.Host.Ui.Events;
        events.SetPointer(0, at, pressed: true);
        // The press needs a frame of its own, so that the moves after it count as a drag from this
        // point.
        Ui.Frame();
        foreach (var dx in moves)
        {
            at += new Vector2(dx, 0f);
            events.SetPointer(0, at, pressed: true);
            Ui.Frame();
        }

        events.SetPointer(0, at, pressed: false);
        Ui.Frame();
    }

    public static Vector2 Centre(SceneObject target) => target.GetComponent<RectTransform>()!.ScreenBounds().Center;

    public static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<TextElement>()!.Text;

    public void Dispose() => Ui.Dispose();
}
