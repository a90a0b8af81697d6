/*
 * Opens the standings popup and the reward table popup through a TournamentRig and reads the
 * result back from their scene objects by child path. Open shows a view with an init callback that
 * hands it its data, runs three frames and then looks the view up in the manager; OpenStandings
 * does the same for a TournamentInfo. The closing tests send mouse, key or gamepad input through
 * the rig and take a null lookup as proof that the popup closed. One test skips the popups and
 * builds a single place row from a template of its own. xUnit makes a new instance per test case,
 * so the rig's state does not carry over.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>The standings popup and the reward table popup on their shipped templates.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TournamentPopupsTests : IDisposable
{
    /// <summary>
    /// The "ref" values tie the widget's fields to the children with those ids. The texts start
    /// white, so the change to _chosenColor can be seen once the row is highlighted.
    /// </summary>
    private const string PlaceRow = """
        { "objects": [ { "name": "PlaceRow", "components": [ { "type": "RectTransform" },
            { "type": "PlaceWidget", "fields": { "_chosenColor": "#f1c40f", "_place": { "ref": "place" }, "_name": { "ref": "name" }, "_points": { "ref": "points" } } } ],
          "children": [
            { "id": "place", "name": "Place", "components": [ { "type": "RectTransform" }, { "type": "TextElement", "fields": { "Color": "#ffffff" } } ] },
            { "id": "name", "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "TextElement", "fields": { "Color": "#ffffff" } } ] },
            { "id": "points", "name": "Points", "components": [ { "type": "RectTransform" }, { "type": "TextElement", "fields": { "Color": "#ffffff" } } ] } ] } ] }
        """;

    /// <summary>
    /// The name given here is the key under which the row test finds the template in the scene
    /// library.
    /// </summary>
    private readonly TournamentRig _rig = new(("test/PlaceRow", PlaceRow));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheStandingsShowEveryPlaceHeldWithThePlayerHighlighted()
    {
        // The player's own place is on the info, while the rivals are listed out of order as 3, 1
        // and 4. The rows must therefore merge both and sort them: racers[1], the player,
        // racers[0], racers[2].
        var info = new TournamentInfo { Place = 2 };
        var racers = DataBase.GetAllData<RacerPersonData>();
        info.Racers = [new RacerStats { Id = racers[0], Place = 3 }, new RacerStats { Id = racers[1], Place = 1 }, new RacerStats { Id = racers[2], Place = 4 }];
        _rig.Player.SetPlayerName("Ace");
        var view = OpenStandings(info);

        var rows = view.Rows;
        // The view has six rows; four places are held, so the last two are inactive and their
        // texts are not checked.
        Assert.Equal([true, true, true, true, false, false], rows.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal([racers[1].Title, "Ace", racers[0].Title, racers[2].Title], rows.Take(4).Select(r => TournamentRig.Text(r.SceneObject, "Name")));
        Assert.Equal(["1", "2", "3", "4"], rows.Take(4).Select(r => TournamentRig.Text(r.SceneObject, "Place")));
        // The highlight is read from the Image on the row's root. Comparing it with the first row
        // as well catches a popup that paints rivals in the player's colour.
        var player = rows[1].SceneObject.GetComponent<Image>()!.Color;
        Assert.NotEqual(rows[0].SceneObject.GetComponent<Image>()!.Color, player);
        Assert.Equal(Veltrand.Engine.Rendering.Color.FromBytes(0xf1, 0xc4, 0x0f), player);
    }

    [Fact]
    public void ARewardTableShowsARowPerPlaceWithItsTilesAndAPlaceOnlyForALootBox()
    {
        var settings = PropSettings.Instance!;
        var titan = DataBase.GetAllData<CarData>().Single(c => c.Name == "car_titan");
        var exp = settings.ExpProp.Asset!;
        // The null becomes an empty Reward with a loot box beside it, which gives the third place
        // a row but no tiles.
        var table = TournamentRig.Table(
            new Reward { Props = [Count(settings.SoftCurrency.Asset!, 12_500), Count(exp, 60)] },
            new Reward { CarTemplates = [new CarInstanceTemplate { Car = titan }] },
            null);
        var view = Open<RaceRewardsView>(_rig.Store.RaceRewardsPopup.Asset!, v =>
        {
            v.SetTitle("stage.street_cup.1");
            v.SetRewards(table);
        });

        Assert.Equal("Rewards: Street Cup: Heat 1", TournamentRig.Text(view.SceneObject, "Panel/Title"));
        var rows = view.Rows;
        Assert.Equal([true, true, true, false, false, false], rows.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(["1 Place", "2 Place", "3 Place"], rows.Take(3).Select(r => TournamentRig.Text(r.SceneObject, "Place")));

        var first = rows[0].Tiles;
        // Both entries are props of the same Reward; the tile type follows from the prop, so soft
        // currency becomes Currency and experience stays Prop.
        Assert.Equal([RewardType.Currency, RewardType.Prop], first.Select(t => t.RewardType));
        Assert.Equal("12,500", TournamentRig.Text(first[0].SceneObject, "Amount"));
        Assert.Equal("60", TournamentRig.Text(first[1].SceneObject, "Amount"));
        var car = Assert.Single(rows[1].Tiles);
        Assert.Equal(RewardType.Item, car.RewardType);
        // The car template carries no count, yet its tile reads "x1", unlike the bare "60" of a
        // prop.
        Assert.Equal("x1", TournamentRig.Text(car.SceneObject, "Amount"));
        Assert.Equal(titan.Image, car.SceneObject.Find("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Empty(rows[2].Tiles);
    }

    [Theory]
    // where the mouse clicks (a share of the screen from the bottom-left) → the popup closes
    [InlineData(0.05f, 0.5f, true)]
    [InlineData(0.97f, 0.2f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void AClickOutsideTheTableClosesEitherPopup(float x, float y, bool closes)
    {
        // On the rig's 2400 × 1080 screen the three cases click at (120, 540), (2328, 216) and
        // (1200, 540), measured from the bottom-left; MouseClick turns y over for the input.
        var screen = _rig.Ui.Host.Ui.ScreenSize;
        var standings = _rig.Store.TournamentProgressPopup.Asset!;
        OpenStandings(new TournamentInfo());
        _rig.MouseClick(new Vector2(x * screen.X, y * screen.Y));
        _rig.Ui.Frames(2);
        Assert.Equal(closes, _rig.Manager.GetView(standings) == null);

        var rewards = _rig.Store.RaceRewardsPopup.Asset!;
        // The cast makes the argument one null row. A bare null would be taken as the whole params
        // array, and Table would fail on it.
        Open<RaceRewardsView>(rewards, v => v.SetRewards(TournamentRig.Table((Reward?)null)));
        _rig.MouseClick(new Vector2(x * screen.X, y * screen.Y));
        _rig.Ui.Frames(2);
        Assert.Equal(closes, _rig.Manager.GetView(rewards) == null);
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    public void BackClosesEitherPopup(Key? key, GamepadButton? button)
    {
        var standings = _rig.Store.TournamentProgressPopup.Asset!;
        OpenStandings(new TournamentInfo());
        // One of the two arguments is null in each case, so keyboard and gamepad are tried
        // separately.
        _rig.Ui.Tap(key, button);
        _rig.Ui.Frames(2);
        Assert.Null(_rig.Manager.GetView(standings));

        var rewards = _rig.Store.RaceRewardsPopup.Asset!;
        Open<RaceRewardsView>(rewards, v => v.SetRewards(TournamentRig.Table((Reward?)null)));
        _rig.Ui.Tap(key, button);
        _rig.Ui.Frames(2);
        Assert.Null(_rig.Manager.GetView(rewards));
    }

    [Fact]
    public void APlaceRowWritesItsNumbersAndNameAndPaintsAllThreeForThePlayer()
    {
        // The factory comes from the rig's container and the row is parented to the view manager's
        // object, so no popup has to be open.
        var row = _rig.Ui.Container.Resolve<Veltrand.Core.Services.IPrefabInstanceFactory>()
            .Instantiate<PlaceWidget>(_rig.Ui.Host.Scenes.Library.Template("test/PlaceRow"), _rig.Manager.SceneObject);
        row.SetPlace(3);
        row.SetName("Mira Castell");
        row.SetPoints(1250);
        _rig.Ui.Frame();
        // Points are written without a group separator: 1250 gives "1250", whereas a reward tile
        // shows 12,500 with one.
        Assert.Equal(["3", "Mira Castell", "1250"], new[] { "Place", "Name", "Points" }.Select(p => TournamentRig.Text(row.SceneObject, p)));

        row.HighlightPlayer();
        // These bytes equal the template's _chosenColor. No frame runs after HighlightPlayer, so
        // the colours must change within the call.
        var yellow = Veltrand.Engine.Rendering.Color.FromBytes(0xf1, 0xc4, 0x0f);
        Assert.All(new[] { "Place", "Name", "Points" }, p => Assert.Equal(yellow, row.SceneObject.Find(p)!.GetComponent<TextElement>()!.Color));
    }

    private static Reward.PropsCount Count(PropData prop, int count) => new() { Prop = new DataId<PropData>(prop), Count = count };

    private TournamentProgressView OpenStandings(TournamentInfo info) =>
        Open<TournamentProgressView>(_rig.Store.TournamentProgressPopup.Asset!, v => v.SetTournament(info));

    private T Open<T>(UIViewConfig config, Action<T> init)
        where T : BehaviourView
    {
        // The init callback goes in with Show, and the frames run before the lookup so that the
        // view has been set up by the time a test reads it. A view that is missing comes back as
        // null despite the return type.
        _rig.Manager.Show(config, init);
        _rig.Ui.Frames(3);
        return _rig.Manager.GetView<T>(config)!;
    }
}
