/*
 * Exercises particle effects described by short JSON texts, from loading and validation through
 * spawning, ageing and pushing to the buffers and trails around them. A typical test passes its
 * JSON to Effect, which loads it through Asset, registers it with a fresh host's manager and
 * returns a component ready to use. The test then sets named properties, sends events and steps
 * the host by frames before reading the pool or strips. Events act at once, so several tests read
 * counts without running a frame. Record is the layout that the tests write into graphics buffers.
 */
using System.Numerics;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Tests.Scenes;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// A burst spawns 2 particles per buffer record and reads "Count" records, so Count = 2 gives
    /// 4. Life is fixed at 1 second and own speed at 0, so any movement comes from the record's
    /// velocity, taken over in full. Size and alpha run linearly over life, which makes the halfway
    /// values easy to predict.
    /// </summary>
    private const string Smoke = """
        { "capacity": 64, "seed": 3,
          "properties": { "VFX_AS_POS_Buffer": { "type": "buffer" }, "Count": { "type": "int" } },
          "burst": { "event": "Burst", "count": 2, "buffer": "VFX_AS_POS_Buffer", "bufferCount": "Count" },
          "lifetime": [1, 1], "speed": [0, 0], "inheritVelocity": 1,
          "size": [[0, 0.5], [1, 1.5]], "color": [[0, "#ffffffff"], [1, "#ffffff00"]] }
        """;

    /// <summary>
    /// MaxStrips has a default because the strip count is taken from it: 3 strips exist before a
    /// test sets anything. Each strip holds 4 points that live 1 second, and StripIndex picks the
    /// strip that a burst extends.
    /// </summary>
    private const string Tracks = """
        { "properties": { "MaxStrips": { "type": "int", "default": 3 }, "StripIndex": { "type": "int" }, "Pos": { "type": "vector3" } },
          "strips": { "event": "Burst", "count": "MaxStrips", "index": "StripIndex", "position": "Pos", "capacity": 4, "width": 0.2, "lifetime": 1 } }
        """;

    [Fact]
    public void ABurstFromABufferSpawnsItsCountForEachOfTheFirstRecords()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "smoke", Smoke);
        using var buffer = new GraphicsBuffer(8, 36);
        // Three records are written but Count is set to 2, so a particle at x = 3 would show that
        // the count was ignored.
        var records = buffer.LockBufferForWrite<Record>(0, 3);
        records[0] = new Record(new Vector3(1, 0, 0), -Vector3.UnitZ, new Vector3(0, 0, 6));
        records[1] = new Record(new Vector3(2, 0, 0), -Vector3.UnitZ, Vector3.Zero);
        records[2] = new Record(new Vector3(3, 0, 0), -Vector3.UnitZ, Vector3.Zero);
        buffer.UnlockBufferAfterWrite<Record>(3);
        effect.SetGraphicsBuffer("VFX_AS_POS_Buffer", buffer);
        effect.SetInt("Count", 2);

        effect.SendEvent("Burst");
        host.Frame(30);

        var pool = effect.Particles!;
        Assert.Equal(4, pool.Count);
        // Thirty frames are about half a second, so a velocity of 6 along z carries the first
        // record's two particles to about z = 3.
        Assert.Equal(2, pool.Positions[..pool.Count].Count(p => p.X == 1f && p.Z > 2.9f));
        // Halfway through life, size is midway between 0.5 and 1.5, and alpha midway between 1 and
        // 0.
        Assert.Equal(1f, pool.Sizes[0], 1);
        Assert.Equal(0.5f, pool.Colors[0].A, 1);
        // This brings the total to 61 frames, one past the 1-second life, so that rounding in the
        // summed time can't leave a particle alive.
        host.Frame(31);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void StripPointsGoToTheNamedStripAndAPauseBreaksAStrip()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "tracks", Tracks);
        Assert.Equal(3, effect.GetInt("MaxStrips"));
        Assert.Equal(3, effect.Strips.Count);

        // One point per frame at x = 0, 1 and 2 counts as continuous emission, so these points
        // join up without a break.
        for (var i = 0; i < 3; i++)
        {
            effect.SetInt("StripIndex", 1);
            effect.SetVector3("Pos", new Vector3(i, 0, 0));
            effect.SendEvent("Burst");
            host.Frame();
        }

        // Twenty frames without a burst make the pause. It is shorter than the 1-second life, so
        // the three earlier points are still there when the point at x = 9 arrives and fills the
        // strip to its capacity of 4.
        host.Frame(20);
        effect.SetVector3("Pos", new Vector3(9, 0, 0));
        effect.SendEvent("Burst");

        var strip = effect.Strips[1];
        Assert.Equal(0, effect.Strips[0].Count);
        Assert.Equal(4, strip.Count);
        // The break belongs to the point that follows the pause: index 3 is the one at x = 9,
        // which must not be joined to x = 2.
        Assert.Equal([false, false, true], new[] { strip.BreaksAt(1), strip.BreaksAt(2), strip.BreaksAt(3) });

        // The ring keeps the newest points; all are gone a lifetime later.
        effect.SendEvent("Burst");
        Assert.Equal(new Vector3(1, 0, 0), strip.PositionAt(0));
        host.Frame(61);
        Assert.Equal(0, strip.Count);
    }

    [Fact]
    public void UnknownPropertiesAreIgnoredAndAFullPoolDropsSpawns()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "sparks", """
            { "capacity": 10, "properties": { "Pos": { "type": "vector3" } }, "burst": { "event": "Burst", "count": 6, "position": "Pos" }, "lifetime": [5, 5] }
            """);
        // Neither an undeclared name nor a value of the wrong type for a declared one may throw.
        effect.SetVector3("Nope", Vector3.One);
        effect.SetInt("Pos", 3);
        Assert.False(effect.HasInt("StripIndex"));

        effect.SendEvent("Burst");
        effect.SendEvent("Burst");
        effect.SendEvent("Other");

        Assert.Equal(10, effect.Particles!.Count);
        // Spawned counts what was asked for, 6 + 6 = 12, while the pool stops at its capacity of
        // 10. EventCount also includes "Other", which no burst listens to.
        Assert.Equal(12, effect.Particles.Spawned);
        Assert.Equal(3, effect.EventCount);
    }

    [Fact]
    public void PushedParticlesTakeUpTheVelocityOfANearbyCar()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "leaves", """
            { "capacity": 50, "rate": 600, "area": [1, 0, 1], "lifetime": [10, 10], "ground": true, "gravity": [0, -9.8, 0],
              "push": { "position": "CarPos", "velocity": "CarVel", "count": 2, "radius": 3, "strength": 1 } }
            """);
        // A push count of 2 gives properties numbered from 0, so CarPos1 is the last and CarPos2
        // doesn't exist.
        Assert.True(effect.HasVector3("CarPos1"));
        Assert.False(effect.HasVector3("CarPos2"));
        // A rate of 600 over 6 frames, about 0.1 seconds, asks for 60 particles and fills the pool
        // of 50. Stopping then keeps new, unpushed particles out of the check below.
        host.Frame(6);
        effect.Stop();

        effect.SetVector3("CarPos1", Vector3.Zero);
        effect.SetVector3("CarVel1", new Vector3(0, 0, 20));
        host.Frame();

        var pool = effect.Particles!;
        Assert.Equal(50, pool.Count);
        // The spawn area lies well within the push radius of 3 around the origin, so all 50 must
        // gain forward speed, while the ground holds them at y = 0 or above against gravity.
        Assert.All(Enumerable.Range(0, pool.Count), i => Assert.True(pool.Velocities[i].Z > 0f && pool.Positions[i].Y >= 0f));
    }

    [Fact]
    public void ASimulatedFrameOfAFullEffectAllocatesNothing()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "smoke", Smoke);
        using var buffer = new GraphicsBuffer(36, 36);
        effect.SetGraphicsBuffer("VFX_AS_POS_Buffer", buffer);
        // Each call asks for 24 × 2 = 48 particles of a pool of 64 that live for 1 second, so from
        // the second call on the pool is full and spawns are dropped as well.
        void Frame()
        {
            var records = buffer.LockBufferForWrite<Record>(0, 24);
            for (var i = 0; i < 24; i++)
            {
                records[i] = new Record(new Vector3(i, 0, 0), -Vector3.UnitZ, Vector3.UnitZ);
            }

            buffer.UnlockBufferAfterWrite<Record>(24);
            effect.SetInt("Count", 24);
            effect.SendEvent("Burst");
            host.Frame();
        }

        // The first call runs outside the measurement, so one-time allocations don't count.
        Frame();
        Assert.Equal(0, Allocations.SteadyState(Frame));
    }

    /// <summary>
    /// Each case pairs a faulty effect with the start of its message: file, field path, then the
    /// rule broken. Check must list the problem and Load must throw with the same text, so the two
    /// have to stay in step.
    /// </summary>
    [Theory]
    [InlineData("""{ "capacity": 0, "burst": { "count": 3 } }""", "effects/bad.json: capacity: must be above 0 for an effect that spawns particles")]
    [InlineData("""{ "capacity": 5, "burst": { "count": 3, "position": "Pos" } }""", "effects/bad.json: burst.position: 'Pos' is not a vector3 property of the effect")]
    [InlineData("""{ "capacity": 5, "lifetime": [2, 1] }""", "effects/bad.json: lifetime: must be [min, max] with 0 < min <= max")]
    [InlineData("""{ "capacity": 5, "color": [[0, "red"]] }""", "effects/bad.json: color: must be [t, \"#rrggbbaa\"] keys")]
    [InlineData("""{ "colour": [] }""", "effects/bad.json: colour: unknown field")]
    [InlineData("""{ "properties": { "Pos": { "type": "vector3" } }, "strips": { "count": "MaxStrips", "position": "Pos" } }""", "effects/bad.json: strips.count: must be a number or the name of an int property, not 'MaxStrips'")]
    public void ABrokenEffectNamesItsFileAndField(string json, string expected)
    {
        using var folder = new TempFolder();
        folder.Write("bad.json", json);

        Assert.Contains(ParticleEffectLibrary.Check(Path.Combine(folder.Path, "bad.json")), p => p.StartsWith(expected, StringComparison.Ordinal));
        var error = Assert.Throws<ParticleEffectException>(() => new ParticleEffectLibrary(folder.Path).Load("bad"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AReleasedBufferRefusesWritesAndBurstsNothing()
    {
        using var host = new SceneHost();
        var effect = Effect(host, "smoke", Smoke);
        var buffer = new GraphicsBuffer(4, 36);
        effect.SetGraphicsBuffer("VFX_AS_POS_Buffer", buffer);
        effect.SetInt("Count", 1);
        // The effect still holds the buffer when it is released, so the burst below meets a
        // released buffer with Count at 1 and must spawn nothing instead of throwing.
        buffer.Release();

        effect.SendEvent("Burst");

        Assert.Equal(0, effect.Particles!.Count);
        Assert.Throws<ObjectDisposedException>(() => buffer.LockBufferForWrite<Record>(0, 1));
        // A Record takes 36 bytes, three vectors of 12, so a buffer with a stride of 12 refuses to
        // be locked for it.
        Assert.Throws<InvalidOperationException>(() => new GraphicsBuffer(4, 12).LockBufferForWrite<Record>(0, 1));
    }

    [Fact]
    public void AClassicSystemPlaysAlongItsForwardAxisAndATrailFollowsItsObject()
    {
        using var host = new SceneHost();
        var library = new ParticleEffectLibrary(null);
        library.Add(Asset("puff", """{ "capacity": 20, "burst": { "count": 5 }, "lifetime": [1, 1], "speed": [2, 2], "spread": 0 }"""));
        host.Manager.Effects = library;
        var obj = host.Scene.CreateObject("smoke");
        // A quarter turn about y takes +z to +x, so with a spread of 0 the particles must fly
        // along +x.
        obj.SetPositionAndRotation(new Vector3(0, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var classic = obj.AddComponent<ClassicParticleSystem>();
        classic.Effect = "puff";
        classic.Use(library.Load("puff"));
        // Replaces the asset's speed of 2: the velocity checked below is 4.
        classic.StartSpeed = 4f;
        classic.Play();
        host.Frame();

        Assert.Equal(5, classic.Particles!.Count);
        Assert.Equal(4f, classic.Particles.Velocities[0].X, 3);

        var trail = host.Scene.CreateObject("trail").AddComponent<TrailRenderer>();
        // The trail gains one point per frame in which its object has moved, five in all.
        for (var i = 0; i < 5; i++)
        {
            trail.SceneObject.LocalPosition = new Vector3(0, 0, i);
            host.Frame();
        }

        Assert.Equal(5, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    /// <summary>
    /// Gives the manager a new library holding just this asset, so a second call on the same host
    /// would replace the first effect's library.
    /// </summary>
    private static ParticleEffect Effect(SceneHost host, string name, string json)
    {
        var library = new ParticleEffectLibrary(null);
        library.Add(Asset(name, json));
        host.Manager.Effects = library;
        var effect = host.Scene.CreateObject(name).AddComponent<ParticleEffect>();
        effect.Use(library.Load(name));
        return effect;
    }

    /// <summary>
    /// Goes through a real file so that the JSON takes the same path as shipped effects. The folder
    /// is disposed on return, so the asset has to be complete by then.
    /// </summary>
    private static ParticleEffectAsset Asset(string name, string json)
    {
        using var folder = new TempFolder();
        folder.Write(name + ".json", json);
        return new ParticleEffectLibrary(folder.Path).Load(name);
    }

    /// <summary>
    /// Field order and size matter, since buffers are filled with this struct's raw layout:
    /// position, direction, velocity, 12 bytes each.
    /// </summary>
    private readonly record struct Record(Vector3 Position, Vector3 Direction, Vector3 Velocity);
}
