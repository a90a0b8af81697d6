/*
 * Checks what the baker makes of authored assets: which of them enter the set, how the index is
 * ordered, how references are linked, and which values are converted or derived. Tests start from
 * the valid car of BlobTestData, change it if needed, bake, and look blobs up by Guid. The failure
 * tests expect a DataBlobBakeException that tells the data's author where to look. Expected
 * numbers follow from the values authored in BlobTestData.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class DataBlobBakerTests
{
    [Fact]
    public void The_index_holds_every_baked_asset_once_sorted_by_the_fourth_word_first()
    {
        var data = new BlobTestData();
        // Ids that differ only in the first word, or only in the fourth: the fourth decides first.
        data.Store.Add(new CarSkinData(), "a", id: new Id128(9, 0, 0, 1));
        // Of the three skins this has the smallest first word but the largest fourth, so it must
        // sort last.
        data.Store.Add(new CarSkinData(), "b", id: new Id128(1, 0, 0, 2));
        data.Store.Add(new CarSkinData(), "c", id: new Id128(5, 0, 0, 1));

        var set = data.Bake();

        Assert.Equal(16, set.Count); // the 13 pieces of the car and the 3 skins
        for (var i = 1; i < set.Count; i++)
        {
            // Strictly less, so this shows that no id occurs twice as well as that the order is
            // ascending.
            Assert.True(set.Entries[i - 1].Guid.CompareTo(set.Entries[i].Guid) < 0);
        }

        var skins = set.Entries.Where(e => e.DataTypeName == nameof(CarSkinData)).Select(e => e.Name);
        // c and a tie on a fourth word of 1 and are then ordered by their first words, 5 before 9.
        // b follows with a fourth word of 2.
        Assert.Equal(["c", "a", "b"], skins);
        var car = Assert.Single(set.Entries, e => e.Guid == data.Car.Guid);
        // The entry names the authored asset type but carries the hash of the blob type, which is
        // what a typed lookup has to match.
        Assert.Equal(("test car", nameof(CarData), DataBaseEcs.TypeHashOf(typeof(CarBlob))), (car.Name, car.DataTypeName, car.TypeHash));
    }

    [Fact]
    public void Disabled_assets_and_assets_without_the_labels_are_left_out()
    {
        var data = new BlobTestData();
        var disabled = data.Store.Add(new CarSkinData(), "disabled", enabled: false);
        // Carries one of the two labels that the first bake asks for. It must be missing there,
        // since an asset needs all the requested labels, and present in the second bake.
        var full = data.Store.Add(new CarSkinData(), "full data only", labels: ["data"]);

        var start = data.Bake(["data", "start"]);
        var main = data.Bake(["data"]);

        Assert.Null(start.Find<CarSkinBlob>(disabled.Guid));
        Assert.Null(start.Find<CarSkinBlob>(full.Guid));
        Assert.NotNull(main.Find<CarSkinBlob>(full.Guid));
        Assert.Null(main.Find<CarSkinBlob>(disabled.Guid));
    }

    [Fact]
    public void References_between_blobs_resolve_inside_the_set_and_are_named_for_messages()
    {
        var data = new BlobTestData();
        var set = data.Bake();

        // Follows the references from car to default rim, to the rim's tire site, to that site's
        // default tire. The walk must end at the same instance as a direct lookup of the tire.
        var car = set.Find<CarBlob>(data.Car.Guid)!;
        var rim = set.Find<RimBlob>(car.DefaultRim.Guid)!;
        var tire = set.Find<TireBlob>(set.Find<TireSiteBlob>(rim.TireSite.Guid)!.DefaultTire.Guid)!;

        Assert.Same(tire, set.Find<TireBlob>(data.Tire.Guid));
        // Visual prefabs are authored as names and baked as the ids that FindTemplate returns for
        // them.
        Assert.Equal(((UInt128)0x4141, (UInt128)0x7153), (rim.Prefab, tire.Prefab));
        Assert.NotNull(set.Find<TireMaterialBlob>(tire.Material.Guid));
        Assert.NotNull(set.Find<EngineBlob>(car.Engine.Guid));
        Assert.Equal("Blob: v6: " + typeof(EngineData).FullName, car.Engine.Name);
        // The test car names no gear box. That bakes to a null reference, whereas a missing engine
        // fails the bake.
        Assert.True(car.GearBox.IsNull);

        // A blob of another type under the id is not handed out.
        Assert.Null(set.Find<EngineBlob>(data.Car.Guid));
    }

    [Fact]
    public void The_car_takes_its_wheels_from_the_chassis_template_and_its_axle_parameters_in_radians()
    {
        var data = new BlobTestData();
        var car = data.Bake().Find<CarBlob>(data.Car.Guid)!;

        Assert.Equal(4, car.Wheels.Length);
        // Socket 3 has no rotation or scale of its own, so the baker must fill in identity and 1.
        // A zero quaternion or zero scale would make the transform unusable.
        Assert.Equal(new BlobTransform(new Vector3(0.8f, 0, -1.3f), Quaternion.Identity, 1), car.Wheels[3].LocalTransform);
        // Socket 2 does set both, and they must come through unchanged.
        Assert.Equal(new BlobTransform(new Vector3(-0.8f, 0, -1.3f), Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0), 2), car.Wheels[2].LocalTransform);
        Assert.Equal(data.Rear.Guid, car.Wheels[3].Axle.Guid);

        var front = car.GetAxleParameters(car.Wheels[0].Axle);
        // Angles are authored in degrees: 30 becomes about 0.5236 radians.
        Assert.Equal(30 * MathF.PI / 180, front.SteeringAngle, 5);
        Assert.Equal(0.2f, front.SuspensionHeight);
        Assert.Equal(0.2f, front.SuspensionDamping); // the asset's own default
        // An optional value that was not authored stays null, so it can be told apart from an
        // authored zero.
        Assert.Null(front.SteeringJointOffset);
        Assert.True(front.TorqueType.IsNull);

        Assert.Equal((UInt128)0xc4a551, car.ChassisPrefab);
        Assert.Equal(UInt128.Zero, car.Roof); // the car names no roof

        var rear = car.GetAxleParameters(car.Wheels[3].Axle);
        // FrictionMul comes from the authored SideFrictionMul of 0.9. BrakeMul was not set and
        // must default to 1, since 0 would mean no braking.
        Assert.Equal((0.9f, 1f, true), (rear.FrictionMul, rear.BrakeMul, rear.ConnectedToHandbrake));
        Assert.Equal(data.Driven.Guid, rear.TorqueType.Guid);
        Assert.Equal(0f, rear.SteeringAngle);
    }

    [Fact]
    public void Values_the_assets_do_not_author_are_derived()
    {
        var data = new BlobTestData();
        var set = data.Bake();

        var engine = set.Find<EngineBlob>(data.Engine.Guid)!;
        // Speeds go from km/h to m/s by dividing by 3.6. The third value is the band's share of
        // the total time, 4 / (4 + 6) = 0.4, and the fourth its speed relative to the fastest
        // band, 100 / 200 = 0.5.
        Assert.Equal(new EngineBlob.SpeedInfo(100 / 3.6f, 4, 0.4f, 0.5f), engine.Speeds[0]);
        Assert.Equal(new EngineBlob.SpeedInfo(200 / 3.6f, 6, 0.6f, 1f), engine.Speeds[1]);
        // 36 km/h / 3.6 = 10 m/s; the time is passed on unchanged.
        Assert.Equal(10f, engine.ReverseSpeed.Speed, 5);
        Assert.Equal(3f, engine.ReverseSpeed.Time);

        var material = set.Find<TireMaterialBlob>(data.Material.Guid)!;
        // The lateral curve is authored over degrees with its peak at 10, and the baked peak is in
        // radians.
        Assert.Equal(10 * MathF.PI / 180, material.PeakSlipAngle, 5);
        Assert.Equal((1.2f, 4f), (material.GripFriction, material.SideFriction));
        Assert.Equal(DataBlobBaker.CurveSamples, material.LateralPacejka.Samples.Length);

        // Normalised slip 0.08 is a slip ratio of 8 percent, the scale the race reads the forward curve on.
        Assert.Equal(8d, material.PeakSlipRatio, 3);
        Assert.Equal(0d, material.ForwardPacejka.MinT);
        // The authored end of 0.25 is scaled by 100 like the peak, so the curve's bounds are 0 to
        // 25.
        Assert.Equal(25d, material.ForwardPacejka.MaxT, 4);
        // Two decimals are enough here: the baked curve interpolates between equally spaced
        // samples, which need not include the peak itself. The end below is the last sample and is
        // compared more tightly.
        Assert.Equal(1d, material.ForwardPacejka.Evaluate(8d), 2);
        Assert.Equal(0.5d, material.ForwardPacejka.Evaluate(25d), 5);

        var bot = set.Find<BotProfileBlob>(data.Bot.Guid)!;
        // Speed is 1 / time, so the longest press, 0.5 s, gives the minimum of 2 and the shortest,
        // 0.25 s, the maximum of 4.
        Assert.Equal((2f, 4f), (bot.PedalsPressSpeed.Min, bot.PedalsPressSpeed.Max));
        // The limit is authored in multiples of g and baked as an acceleration: 2 * 9.81 = 19.62.
        Assert.Equal(2 * 9.81f, bot.MaxCorneringAccel, 4);

        // The suspension authors ArcadeDamping 2500 and FastDamping 4100; the baked Damping is the
        // arcade value.
        Assert.Equal(2500f, set.Find<SuspensionBlob>(data.Suspension.Guid)!.Damping);
        // 180 km/h / 3.6 = 50 m/s.
        Assert.Equal(50f, set.Find<SpoilerBlob>(data.Spoiler.Guid)!.MaxSpeed, 4);
    }

    [Fact]
    public void An_asset_file_that_cannot_be_read_fails_the_bake_naming_the_file()
    {
        var data = new BlobTestData();
        // The store is wrapped so that loading engines fails, while data itself still answers for
        // templates and sockets.
        var store = new UnreadableEngines(data.Store);

        var error = Assert.Throws<DataBlobBakeException>(() => new DataBlobBaker(store, data).Bake(["data"]));

        Assert.Contains("engines/v8.json", error.Message);
        // The load error is kept as the inner exception, so its detail is not lost behind the
        // bake's message.
        Assert.IsType<AssetLoadException>(error.InnerException);
    }

    /// <summary>
    /// Each row holds a label, one change that breaks the otherwise valid car, and the message
    /// expected for it. A "*" marks text that is not compared. The chassis row also registers its
    /// name as a template, so the bake gets past the template lookup and fails on the missing
    /// sockets. A new check in the baker that is reached earlier could change which message a row
    /// gets.
    /// </summary>
    public static TheoryData<string, Action<BlobTestData>, string> BrokenData => new()
    {
        { "a required curve without keys", d => d.Car.ReactiveSteeringCurve = new KeyframeCurve(), "CarData 'test car' (*), field ReactiveSteeringCurve: the curve has no keys" },
        { "a zero mass", d => d.Car.ChassisMass = 0, "CarData 'test car' (*), field ChassisMass: must be positive, is 0 kg" },
        { "a negative mass", d => d.Car.ChassisMass = -5, "field ChassisMass: must be positive, is -5 kg" },
        { "a tire material peaking at 0", d => d.Material.LateralPacejka = KeyframeCurve.Linear(0, 1, 20, 0.5f), "TireMaterialData 'street' (*), field LateralPacejka: the curve peaks at slip angle 0 degrees" },
        { "a forward curve peaking at 0", d => d.Material.ForwardPacejka = KeyframeCurve.Linear(0, 1, 1, 0), "field ForwardPacejka: the curve peaks at slip 0" },
        { "an axle map naming an unknown axle", d => d.Car.AxleMap.Set(DataId<WheelAxleData>.FromGuid(new Id128(7, 7, 7, 7)), new WheelAxleParameters()), "field AxleMap[2] axle: names 00000007000000070000000700000007, which is no enabled asset of this data set" },
        { "a socket naming a disabled axle", d => d.Sockets[0] = d.Sockets[0] with { Axle = d.Store.Add(new WheelAxleData(), "old", enabled: false).Guid }, "field ChassisPrefab wheel socket 0 axle: names" },
        { "a missing chassis template", d => { d.Car.ChassisPrefab = "cars/nowhere"; d.Templates["cars/nowhere"] = 9; }, "field ChassisPrefab: no chassis template 'cars/nowhere'" },
        { "a roof without template", d => d.Car.Roof = "cars/test/roof", "CarData 'test car' (*), field Roof: no entity template 'cars/test/roof'" },
        { "a rim without template", d => d.Rim.Prefab = "gone", "RimData 'steel rim' (*), field Prefab: no entity template 'gone'" },
        { "a car without engine", d => d.Car.Engine = default, "field Engine: a reference is required here" },
        { "a reference to an asset of another type", d => d.Tire.Material = DataId<TireMaterialData>.FromGuid(d.Rim.Guid), "TireData 'street tire' (*), field Material: names RimData 'steel rim', not a TireMaterialData" },
        { "bands out of order", d => d.Engine.Speeds = [new(200, 4), new(100, 6)], "EngineData 'v6' (*), field Speeds[1]: speed 100 km/h; the bands' speeds must be positive and ascending" },
        { "a band taking no time", d => d.Engine.Speeds = [new(100, 0)], "field Speeds[0].Time: must be positive, is 0 s" },
        { "an engine with neither bands nor torque curve", d => d.Engine.Speeds = [], "field TorqueCurve: the curve has no keys" },
        { "a tire without radius", d => d.Tire.Radius = 0, "field Radius: must be positive, is 0 m" },
        { "an instant pedal press", d => d.Bot.PedalsPressTime = new Veltrand.Core.FloatMinMax(0, 1), "BotProfileData 'careful' (*), field PedalsPressTime.Min: must be positive" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Broken_data_fails_the_bake_naming_the_asset_and_the_field(string what, Action<BlobTestData> breakIt, string expected)
    {
        var data = new BlobTestData();
        // Must come before Bake, which reads the assets as they stand at that moment.
        breakIt(data);

        var error = Assert.Throws<DataBlobBakeException>(() => data.Bake());

        // Splitting at "*" leaves the pieces around the skipped text: "CarData 'test car' (*),
        // field" becomes "CarData 'test car' (" and "), field". Each piece must occur in the
        // message, but their order is not checked. An expectation without "*" is a single piece.
        var parts = expected.Split('*');
        Assert.True(parts.All(error.Message.Contains), $"{what}: {error.Message}");
    }

    /// <summary>The test data, with the engine files broken.</summary>
    private sealed class UnreadableEngines(IAssetStore inner) : IAssetStore
    {
        /// <summary>
        /// Single loads pass straight through; the failure is placed in the bulk load further down.
        /// </summary>
        public T? Load<T>(string key)
            where T : class => inner.Load<T>(key);

        public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
            where T : class => inner.LoadAsync<T>(key, cancellationToken);

        public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) => inner.FindLocations(type, labels);

        public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) => inner.FindLocationsAsync(type, labels);

        /// <summary>
        /// Fails only when T is EngineData, with the kind of exception a malformed file causes, and
        /// hands every other type to the wrapped store. The error names a file, a field and a
        /// reason, and the test looks for that file name in the bake's message.
        /// </summary>
        public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
            where T : class => typeof(T) == typeof(EngineData)
                ? throw new AssetLoadException("engines/v8.json", "MaxRpm", "not a number")
                : inner.LoadAll<T>(labels);

        /// <summary>
        /// Goes through LoadAll instead of the wrapped store's async method, so engines fail on
        /// this route as well. The exception leaves the call itself, not the returned task.
        /// </summary>
        public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
            where T : class => Task.FromResult(LoadAll<T>(labels));
    }
}
