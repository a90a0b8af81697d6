/*
 * Drives the impact handler through game events and reads back what its spark pool was told to
 * play. Each test instantiates a JSON template with a pool of three, sends car states and impacts
 * over the scene's bus, then inspects the pool. An impact carries no speed of its own, so a test
 * that needs one sends the car state first.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Game.Tests.VFX;
using Veltrand.GamePlay;
using Veltrand.Presentation;

namespace Veltrand.Game.Tests.Presentation;

[Collection(LegacyEffectsCollection.Name)]
public sealed class ImpactHandlerTests : IDisposable
{
    private const string Handler = """
        { "objects": [ { "name": "Impacts", "components": [ { "type": "ImpactHandler", "fields": { "_sparks": "vfx/sparks", "_oldSparks": "vfx/old_sparks", "particlePoolSize": 3 } } ] } ] }
        """;

    private readonly PresentationScene _scene = new(null, shippedContent: true, ("test/impacts", Handler));
    private readonly EntityToken _car = new() { Entity = 1 };

    /// <summary>
    /// The legacy switch is static and outlives a test, so it is reset both before and after each
    /// one; otherwise the legacy test could change which pool the others use.
    /// </summary>
    public ImpactHandlerTests() => ImpactHandler.ResetLegacyMode();

    public void Dispose()
    {
        ImpactHandler.ResetLegacyMode();
        _scene.Dispose();
    }

    [Fact]
    public void ImpactsUseThePoolInRotationWithTheCarsLastVelocity()
    {
        var handler = _scene.Instantiate("test/impacts").GetComponent<ImpactHandler>()!;
        Assert.Equal(3, handler.Pool.Count);
        _scene.CarState(_car, new RovakDesc(), e => e.Velocity = new Vector3(0, 0, 15));

        for (var i = 0; i < 4; i++)
        {
            _scene.Impact(_car, new Vector3(i, 0, 0), Vector3.UnitX, 100f);
        }

        // Four impacts on three slots go to 0, 1, 2 and 0 again. Slot 0 therefore counts two
        // events and holds the position of the last impact, x = 3.
        Assert.Equal([2, 1, 1], handler.Pool.Select(p => p.EventCount));
        Assert.Equal(new Vector3(3, 0, 0), handler.Pool[0].GetVector3("Pos"));
        Assert.Equal(new Vector3(0, 0, 15), handler.Pool[0].GetVector3("CarVelocity"));
        Assert.Equal(Vector3.UnitX, handler.Pool[0].GetVector3("Dir"));
        // No frame runs between the impacts, so neither burst has aged and slot 0 still holds the
        // particles of both.
        Assert.Equal(handler.Pool[0].Asset!.Burst!.Count * 2, handler.Pool[0].Particles!.Count);
    }

    [Fact]
    public void ASlowCarSparksNothingAndAnUnknownCarSparksWithoutAVelocity()
    {
        var handler = _scene.Instantiate("test/impacts").GetComponent<ImpactHandler>()!;
        _scene.CarState(_car, new RovakDesc(), e => e.Velocity = new Vector3(0, 0, 0.5f));
        _scene.Impact(_car, Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(0, handler.NextIndex);

        // No state was ever sent for entity 9. A missing velocity is passed on as zero but, unlike
        // the known speed of 0.5, does not suppress the sparks.
        _scene.Impact(new EntityToken { Entity = 9 }, Vector3.One, Vector3.UnitY, 100f);
        Assert.Equal(1, handler.Pool[0].EventCount);
        Assert.Equal(Vector3.Zero, handler.Pool[0].GetVector3("CarVelocity"));
        Assert.Equal(1, handler.NextIndex);
    }

    [Fact]
    public void WarmUpShowsTheFirstSparksOnceAndListensToNothing()
    {
        // `Replace` returns the text unchanged when nothing matches, so the searched string must
        // stay identical to the one in `Handler`.
        _scene.Manager.Library.Add("test/prewarm", Handler.Replace("\"particlePoolSize\": 3", "\"particlePoolSize\": 3, \"prewarm\": true", StringComparison.Ordinal));
        var handler = _scene.Instantiate("test/prewarm").GetComponent<ImpactHandler>()!;
        _scene.Impact(_car, Vector3.Zero, Vector3.UnitX, 100f);

        // The single event comes from the warm-up; the impact sent above would have raised a
        // count.
        Assert.Equal([1, 0, 0], handler.Pool.Select(p => p.EventCount));
        Assert.Equal(new Vector3(10, 10, 10), handler.Pool[0].GetVector3("CarVelocity"));
    }

    [Fact]
    public void TheLegacyPoolPlaysClassicSparksAtTheCarsSpeed()
    {
        _scene.Manager.Library.Add("test/legacy", Handler.Replace("\"particlePoolSize\": 3", "\"particlePoolSize\": 3, \"toggleOldVFX\": true", StringComparison.Ordinal));
        var handler = _scene.Instantiate("test/legacy").GetComponent<ImpactHandler>()!;
        _scene.CarState(_car, new RovakDesc(), e => e.Velocity = new Vector3(0, 0, 15));
        _scene.Impact(_car, new Vector3(2, 0, 0), Vector3.UnitX, 100f);

        var sparks = handler.LegacyPool[0];
        Assert.Equal(1, sparks.PlayCount);
        Assert.InRange(sparks.StartSpeed, 15.5f, 16f);
        Assert.Equal(new Vector3(2, 0, 0), sparks.SceneObject.Position);
    }
}
