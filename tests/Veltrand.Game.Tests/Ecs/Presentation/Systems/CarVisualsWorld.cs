using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs.Presentation.Systems;

/// <summary>
/// The car visuals' world: the races manager with a race under a chosen mood, skins as blobs, and cars whose
/// visual parts are plain entities. <see cref="Build"/> puts a car through one build step.
/// </summary>
public sealed class CarVisualsWorld : IDisposable
{
    private readonly List<DataBlobEntry> _blobs = [];
    private bool _indexed;

    public CarVisualsWorld(params Type[] systems)
    {
        World = new PresentationFixture(
            b =>
            {
                b.BindSelf<MetaTimeService>();
                b.BindInstance(new GameRandom(1));
                b.BindSelf<ReadinessService>();
                LoneRaceServices.Bind(b);
            },
            [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem), typeof(RemoveCarSetupInstanceSystem), .. systems]);
        Races = World.Container.Resolve<RacesManager>();
    }

    public RacesManager Races { get; }

    public PresentationFixture World { get; }

    public EntityManager Manager => World.Manager;

    /// <summary>Makes a race of <paramref name="mood"/> current; null: a race that names no mood.</summary>
    public void Race(MoodData? mood) => Races.StartLoadingRace(new RaceData { Mood = mood });

    public static MoodData Mood(bool lights = false, bool rain = false)
    {
        var mood = new MoodData { CarLightsOn = lights, Rain = rain };
        mood.SetGuid(new Id128(lights ? 1u : 2u, rain ? 1u : 2u, 0x6d6f6f64, 0));
        return mood;
    }

    public BlobRef<CarSkinBlob> Skin(Vector4 baseColor, Vector4 extColor)
    {
        var id = new Id128((uint)_blobs.Count + 1, 0x736b696e, 0, 0);
        _blobs.Add(new DataBlobEntry(id, DataBaseEcs.TypeHashOf(typeof(CarSkinBlob)), new CarSkinBlob { BaseColor = baseColor, ExtColor0 = extColor }, "skin", nameof(CarSkinBlob)));
        return new BlobRef<CarSkinBlob>(id, "skin");
    }

    /// <summary>A car body with <paramref name="parts"/> plain part entities, not yet built.</summary>
    public (Entity Car, Entity[] Parts) Car(int parts)
    {
        var car = Manager.CreateEntity();
        Manager.AddComponent(car, new CarEcs());
        Manager.AddComponent(car, new CarPedalsEcs());
        var entities = new Entity[parts];
        for (var i = 0; i < parts; i++)
        {
            entities[i] = Manager.CreateEntity();
        }

        return (car, entities);
    }

    /// <summary>Runs the fixed step in which <paramref name="car"/> is built with <paramref name="skin"/>.</summary>
    public void Build(Entity car, BlobRef<CarSkinBlob> skin = default)
    {
        Manager.AddComponent(car, new SetupCarInstanceEcs { CarDesc = new CarDesc { SkinId = skin } });
        Frames();
        Assert.False(Manager.HasComponent<SetupCarInstanceEcs>(car));
    }

    public void Frames(int count = 1)
    {
        if (!_indexed)
        {
            _indexed = true;
            new DataBlobSet(["test"], _blobs).CreateDataBaseEntity(Manager);
        }

        World.Frames(count);
    }

    public void Off(params Entity[] entities)
    {
        foreach (var e in entities)
        {
            Manager.SetEnabled(e, enabled: false, withLinkedEntities: false);
        }
    }

    public void Dispose() => World.Dispose();
}
