/*
 * Measures shop cars built in code and checks what the skill bars and the car summary draw from
 * them. Car makes a model with given base and maximum skill values, Place puts a shipped template
 * under the interface manager and runs a frame, and the tests then feed the widget and read both
 * its properties and its scene children. The skill measure is also called directly, without a
 * widget, to show that bars and other callers get the same numbers. Cars, money and interface come
 * from one rig, which is disposed with the test.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The skill bars and the car summary on their shipped templates, over cars made in code.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class CarWidgetsTests : IDisposable
{
    private readonly CarPurchaseRig _rig = new();
    /// <summary>
    /// Two categories, so that a car of the second can show that it stays out of the comparison.
    /// </summary>
    private readonly CarCategoryData _street = DataFixtures.Make<CarCategoryData>("category_a");
    private readonly CarCategoryData _other = DataFixtures.Make<CarCategoryData>("category_b");

    public void Dispose() => _rig.Dispose();

    private static SkillsSettings Skills => SkillsSettings.Instance!;

    /// <summary>
    /// Theory rows are read before the test's instance, and so its rig, exists; they therefore name
    /// a skill by text, and the test turns the name into the asset.
    /// </summary>
    public static TheoryData<string, double, double, float, string> Bars() => new()
    {
        // skill → value, maximum, fill, text of the first car against the second of its category (the third, of
        // another category, is never compared)
        // Top speed: own 200 against the largest display maximum, 300; one unit is one point.
        { "max speed", 200, 300, 200f / 300f, "200" },

        // Acceleration, lower is better: the largest base (12) less own (8) beyond the smallest maximum (5).
        { "acceleration", 9, 12, 0.75f, "0" },

        // Nitro: 5 × 4 s + 0.2 × 300 km/h (+ 0 × the acceleration part) against 5 × 10 + 0.2 × 450.
        { "nitro", 80, 140, 80f / 140f, "80" },

        // A skill whose maximum is 0 everywhere draws an empty bar, not NaN.
        { "zero maximum", 5, 0, 0f, "5" },

        // Above the maximum the bar is full.
        { "above maximum", 500, 300, 1f, "500" },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void ASkillBarMeasuresTheCarAgainstTheBestOfItsCategory(string skill, double value, double max, float fill, string text)
    {
        var zero = DataFixtures.Make<SkillData>("skill_zero", s => s.CarScorePerUnit = 1);
        // Only this row raises the car's own speed above the 300 of the second car, so the fill
        // stops at 1 while the value and text stay 500.
        var topSpeed = skill == "above maximum" ? 500 : 200;
        var first = Car(_street, (Skills.MaxSpeedSkill.Asset!, topSpeed, 250), (Skills.TimeToMaxSpeed.Asset!, 8, 5), (Skills.NitroMaxDuration.Asset!, 4, 0), (Skills.NitroMaxSpeed.Asset!, 300, 0), (zero, 5, 0));
        var second = Car(_street, (Skills.MaxSpeedSkill.Asset!, 150, 300), (Skills.TimeToMaxSpeed.Asset!, 12, 6));
        // Were this car compared, the speed maximum would become 1000 instead of 300, and the
        // smallest acceleration maximum 1 instead of 5.
        var third = Car(_other, (Skills.MaxSpeedSkill.Asset!, 900, 1000), (Skills.TimeToMaxSpeed.Asset!, 1, 1), (Skills.NitroMaxSpeed.Asset!, 400, 2000));
        var bar = Bar();
        // The "zero maximum" row falls through to the default arm, as would a misspelt name.
        bar.Skill = skill switch
        {
            "max speed" or "above maximum" => Skills.MaxSpeedSkill.Asset,
            "acceleration" => Skills.TimeToMaxSpeed.Asset,
            "nitro" => Skills.NitroScore.Asset,
            _ => zero,
        };

        // The measured car is itself in the list: the acceleration row needs its maximum of 5,
        // giving 12 - 8 + 5 = 9 out of 12.
        bar.SetCar(first, [first, second, third]);
        _rig.Ui.Frame();

        Assert.Equal(value, bar.Value, 6);
        Assert.Equal(max, bar.Max, 6);
        Assert.Equal(fill, bar.FillAmount, 5);
        // The property and the drawn image are both checked, since either could be right while the
        // other is stale.
        Assert.Equal(fill, bar.SceneObject.Find("Fill")!.GetComponent<Image>()!.FillAmount, 5);
        Assert.Equal(text, bar.SceneObject.Find("Value")!.GetComponent<TextElement>()!.Text);
    }

    [Theory]
    // skill → value and maximum of the car measured against itself
    [InlineData("max speed", 200, 250)]
    [InlineData("acceleration", 5, 8)]
    [InlineData("nitro", 80, 90)]
    public void AgainstNoCarOfItsCategoryACarIsMeasuredAgainstItself(string skill, double value, double max)
    {
        // Alone, the car supplies both ends of the scale: acceleration is 8 - 8 + 5 = 5 out of 8,
        // and nitro is 5 × 4 + 0.2 × 300 = 80 out of 5 × 10 + 0.2 × 200 = 90.
        var car = Car(_street, (Skills.MaxSpeedSkill.Asset!, 200, 250), (Skills.TimeToMaxSpeed.Asset!, 8, 5), (Skills.NitroMaxDuration.Asset!, 4, 10), (Skills.NitroMaxSpeed.Asset!, 300, 200));
        var other = Car(_other, (Skills.MaxSpeedSkill.Asset!, 900, 1000), (Skills.TimeToMaxSpeed.Asset!, 1, 1));
        var measured = skill switch
        {
            "max speed" => Skills.MaxSpeedSkill.Asset!,
            "acceleration" => Skills.TimeToMaxSpeed.Asset!,
            _ => Skills.NitroScore.Asset!,
        };

        // The bars and the popups' lines share the measure: an empty list and one of other categories alike.
        foreach (var allCars in new RovakDesc[][] { [], [other] })
        {
            var measure = CarSkillMeasure.Of(car, measured, allCars);
            Assert.Equal(value, measure.Value, 6);
            Assert.Equal(max, measure.Max, 6);
        }

        var bar = Bar();
        bar.Skill = measured;
        bar.SetCar(car, []);
        Assert.Equal(value, bar.Value, 6);
    }

    [Fact]
    public void TheShippedBarsAreNamedAfterTheirSkills()
    {
        var bars = Bars(out _);
        // The comparison is ordered, so it also fixes the first bar as Top Speed, the one Bar()
        // hands out.
        Assert.Equal(["Top Speed", "Torque", "Grip", "Nitro Score"], bars.Select(b => b.SceneObject.Find("Name")!.GetComponent<TextElement>()!.Text));
    }

    [Theory]
    // cards held, needed, score asked → count text (none: hidden), card area shown, short of cards, low rating
    [InlineData(0, 0, 0, null, false, false, false)]
    [InlineData(1, 3, 0, "1/3", true, true, false)]
    [InlineData(5, 3, 0, "3/3", true, false, false)]
    [InlineData(3, 3, 9999, "3/3", true, false, true)]
    public void TheSummaryShowsTheCardsNeededAndARatingBelowTheScoreAskedFor(int held, int required, int score, string? count, bool area, bool short_, bool low)
    {
        var widget = Info();
        var car = _rig.Instance(CarPurchaseRig.Named<CarData>("car_kestrel"));
        // Held cards are capped at the number needed, so 5 of 3 reads "3/3"; with none needed the
        // whole card area is hidden. A score of 0 gives no low rating, while 9999 lies above the
        // car's.
        widget.SetCarInfo(car, held, required, score);
        _rig.Ui.Frame();

        Assert.Equal("Kestrel", Text(widget, "Name"));
        Assert.Equal(area, widget.SceneObject.Find("Cards")!.ActiveSelf);
        // The text under a hidden card area is left unchecked.
        if (count != null)
        {
            Assert.Equal(count, Text(widget, "Cards/Count"));
        }

        Assert.Equal(short_, widget.IsShortOfCards);
        Assert.Equal(low, widget.IsLowRating);
        Assert.Equal(widget.Rating.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(widget, "RatingBack/Rating"));
        var colour = widget.SceneObject.Find("Cards/Count")!.GetComponent<TextElement>()!.Color;
        Assert.Equal(colour, widget.SceneObject.Find("Cards/CardIcon")!.GetComponent<Image>()!.Color);
        // Green also covers the row that needs no cards, as being short is the only case that
        // turns the count and its icon red.
        Assert.Equal(short_ ? Hex(0xe74c3c) : Hex(0x2ecc71), colour);
        Assert.Equal(low ? Hex(0xc0392b) : Hex(0x27ae60), widget.SceneObject.Find("RatingBack")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void TheStarsAreTheCarLevelUnitsLevelsLitUpToTheCarLevel()
    {
        var widget = Info();
        var car = _rig.Own("car_kestrel");
        _rig.Money(10_000);
        // One card and the money pay for the level-up made further down.
        _rig.Cards("car_kestrel", 1);
        widget.SetCarInfo(car, 0, 0, 0);
        // Five star images exist and three are active, one for each level of the unit; gold marks
        // the levels reached.
        Assert.Equal([true, true, true, false, false], Stars(widget).Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(1, Stars(widget).Count(s => s.Color == Gold));

        _rig.Units.LevelUpCarUnit(car, CarCardItem.CarLevelUnit(car)!, CarPurchaseRig.Soft);
        // The summary is filled again from the same car before the gold stars are recounted.
        widget.SetCarInfo(car, 0, 0, 0);
        Assert.Equal(2, Stars(widget).Count(s => s.Color == Gold));
    }

    private static readonly Color Gold = Hex(0xf1c40f);

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1: 0xf1c40f gives 241, 196 and 15, each
    /// divided by 255.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    private RovakDesc Car(CarCategoryData category, params (SkillData Skill, double Base, double Max)[] skills)
    {
        var model = DataFixtures.Make<CarData>("car_fixture", c =>
        {
            c.Category = category;
            c.SkillBases = [.. skills.Select(s => new BaseSkillValue { Skill = s.Skill, BaseValue = s.Base })];
            // A maximum of 0 means that the model gets no maximum entry at all, whereas a base
            // value is written even when it is 0.
            c.SkillMaxes = [.. skills.Where(s => s.Max != 0).Select(s => new MaxSkillValue { Skill = s.Skill, MaxValue = s.Max })];
        });
        return _rig.Instance(model);
    }

    /// <summary>
    /// Places a fresh set of bars and takes the first; the caller replaces its skill before use.
    /// </summary>
    private CarSkillWidget Bar() => Bars(out _)[0];

    private List<CarSkillWidget> Bars(out Veltrand.Engine.Scenes.SceneObject root)
    {
        root = Place("ui/CarSkillBars");
        var bars = new List<CarSkillWidget>();
        root.GetComponentsInChildren(bars);
        return bars;
    }

    private CarInfoWidget Info() => Place("ui/CarInfoWidget").GetComponent<CarInfoWidget>()!;

    private Veltrand.Engine.Scenes.SceneObject Place(string template)
    {
        // Instantiating through the container's factory, rather than building the object by hand,
        // is what lets the placed widgets receive their services.
        var factory = _rig.Ui.Container.Resolve<IPrefabInstanceFactory>();
        var placed = factory.Instantiate(_rig.Ui.Host.Scenes.Library.Template(template), _rig.Ui.Manager.SceneObject);
        _rig.Ui.Frame();
        return placed;
    }

    private static List<Image> Stars(CarInfoWidget widget)
    {
        var stars = new List<Image>();
        // The true argument brings in inactive stars too; without it the two unlit places beyond
        // the unit's last level would be missing from the list.
        widget.SceneObject.Find("Stars")!.GetComponentsInChildren(stars, true);
        return stars;
    }

    private static string Text(CarInfoWidget widget, string path) => widget.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;
}
