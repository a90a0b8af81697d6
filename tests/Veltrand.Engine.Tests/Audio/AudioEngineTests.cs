/*
 * Checks the audio engine by the samples it produces. A test builds a mixer from events made of
 * synthetic clips, creates and starts an instance, then renders blocks and compares levels. Blocks
 * are interleaved stereo, left before right. Sound advances by the frames rendered and not by the
 * clock, so fades, pauses and clip ends can be placed to the exact frame.
 */
using System.Numerics;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;
using Veltrand.Tests.Shared;
using static Veltrand.Engine.Tests.Audio.AudioTestBanks;

namespace Veltrand.Engine.Tests.Audio;

public class AudioEngineTests
{
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(float.NaN, 1f)]
    public void ACurveIsLinearBetweenItsPointsAndFlatBeyondThem(float x, float expected)
    {
        // Between points the value is interpolated: 0.25 is halfway from 0 to 0.5, so the result
        // is halfway from 1 to 0.5, which is 0.75. NaN gives the first point's value.
        var curve = new ParameterCurve(0, [(0f, 1f), (0.5f, 0.5f), (1f, 0.5f)]);
        Assert.Equal(expected, curve.Evaluate(x), 5);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.5f, 0.25f, 0.25f)]
    [InlineData(1f, 0f, 0.5f)]
    public void VolumeCurvesOverAParameterCrossfadeTwoLoops(float rpm, float low, float high)
    {
        // Two constant loops of 0.5, faded across RPM in opposite directions, sum to a level that reads as each share.
        var engine = Mixer(Event("event:/engine", "bus:/SFX",
            [
                Layer(Constant(0.5f), volume: [new ParameterCurve(0, [(0f, 1f), (1f, 0f)])]),
                Layer(Constant(1f), volume: [new ParameterCurve(0, [(0f, 0f), (1f, 0.5f)])]),
            ],
            [new SoundParameterDescription("RPM", 0f, 0f)]));
        var instance = engine.CreateInstance("event:/engine");
        instance.SetParameter("RPM", rpm);
        instance.Start();
        var block = engine.Render();

        // At RPM 0.5 the first loop gives 0.5 × 0.5 and the second 1 × 0.25, so the mix is 0.25 +
        // 0.25 = 0.5.
        Assert.Equal(low + high, block.LastLeft(), 4);
        Assert.Equal(block.LastLeft(), block.LastRight());
    }

    [Fact]
    public void APitchCurveChangesHowFastTheClipPlays()
    {
        // The clip's rate is half the mixer's, so the mixer has to convert it. Played frame for
        // frame it would sound at 800 Hz and fail the first range.
        var engine = Mixer(Event("event:/tone", "bus:/SFX", [Layer(Sine(400f, rate: 24000), pitch: [new ParameterCurve(0, [(0f, 1f), (1f, 2f)])])], [new SoundParameterDescription("Pitch", 0f, 0f)]));
        var instance = engine.CreateInstance("event:/tone");
        instance.Start();
        var normal = Crossings(engine.Render(Rate / 2));
        instance.SetParameter("Pitch", 1f);
        // These frames are thrown away so that the pitch change has settled before counting
        // starts.
        engine.Render(800);
        var doubled = Crossings(engine.Render(Rate / 2));

        // 400 Hz over half a second crosses zero about 400 times; twice as fast, about 800.
        Assert.InRange(normal, 395, 405);
        Assert.InRange(doubled, 790, 810);
    }

    [Fact]
    public void AMutedBusIsSilentWhileItsSoundsPlayOnAndItsVolumeScalesThem()
    {
        var engine = Mixer(Event("event:/ui/click", "bus:/UI", [Layer(Constant(0.5f))]));
        var bus = engine.GetBus("bus:/UI")!;
        engine.CreateInstance("event:/ui/click").Start();
        engine.Render();

        bus.Mute = true;
        // One block is rendered and ignored after each bus change, so a level that glides to its
        // new value does not disturb the measurement.
        engine.Render();
        Assert.Equal(0f, engine.Render().Peak());
        Assert.Equal(1, engine.PlayingCount);

        bus.Mute = false;
        bus.Volume = 0.5f;
        engine.Render();
        Assert.Equal(0.25f, engine.Render().LastLeft(), 5);
        Assert.Null(engine.GetBus("bus:/NONE"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 2f, 1f, 1f)]
    [InlineData(0f, 0f, 4f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 8f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, 40f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, 0f, 0.70710677f)]
    [InlineData(-4f, 0f, 0f, 0.70710677f, 0f)]
    public void ASpatialSoundFallsWithDistanceAndPansToTheListenersSide(float x, float y, float z, float left, float right)
    {
        // Full within 2 m, min/d beyond, silent from 40 m; x is the listener's right. Constant 0.5 clip.
        var engine = Mixer(Event("event:/crash", "bus:/SFX", [Layer(Constant(0.5f))], spatial: true, min: 2f, max: 40f));
        var instance = engine.CreateInstance("event:/crash");
        instance.Set3DAttributes(new Vector3(x, y, z), Vector3.Zero);
        instance.Start();
        var block = engine.Render();

        // Panning keeps a centred sound at full level on both sides and raises one fully to the
        // side by √2. At x = 4 the distance gain is 2/4 = 0.5, so the right factor is 0.5 × 1.414
        // = 0.707 and the left is 0.
        Assert.Equal(0.5f * left, block.LastLeft(), 4);
        Assert.Equal(0.5f * right, block.LastRight(), 4);
    }

    [Fact]
    public void TheListenerFollowsWhereItStandsAndFaces()
    {
        var engine = Mixer(Event("event:/crash", "bus:/SFX", [Layer(Constant(0.5f))], spatial: true, min: 1f, max: 100f));
        var instance = engine.CreateInstance("event:/crash");
        instance.Set3DAttributes(new Vector3(10f, 0f, 12f), Vector3.Zero);
        instance.Start();

        // Standing at (10, 0, 10) facing -x: the sound 2 m ahead in +z is on the listener's right.
        engine.Listener = new ListenerPose(new Vector3(10f, 0f, 10f), -Vector3.UnitX, Vector3.UnitY);
        var block = engine.Render();
        Assert.Equal(0f, block.LastLeft(), 4);
        // Clip level 0.5, times distance gain 1/2, times √2 for a sound fully to one side: about
        // 0.354.
        Assert.Equal(0.5f * 0.5f * MathF.Sqrt(2f), block.LastRight(), 4);
    }

    [Fact]
    public void AStopThatAllowsAFadeRampsDownOverTheFadeTimeThenTheVoiceGoes()
    {
        var engine = Mixer(Event("event:/music", "bus:/MUSIC", [Layer(Constant(0.5f))], fadeOut: 0.05f));
        var instance = engine.CreateInstance("event:/music");
        instance.Start();
        engine.Render();

        instance.Stop(StopMode.AllowFadeOut);
        Assert.Equal(PlaybackState.Stopping, instance.State);
        // The fade of 0.05 s is 2400 frames at 48000 a second. After 1200 the level is half of
        // 0.5, and the next 1200 bring it to zero.
        var half = engine.Render(1200);
        Assert.Equal(0.25f, half.LastLeft(), 3);
        var rest = engine.Render(1200);
        Assert.Equal(0f, rest.LastLeft(), 4);
        // The state stays Stopping until the fade has been rendered; only then does it become
        // Stopped.
        Assert.Equal(PlaybackState.Stopped, instance.State);
        Assert.Equal(0f, engine.Render().Peak());

        // A stopped instance can be started again. Immediate then leaves no tail in the very next
        // block.
        instance.Start();
        instance.Stop(StopMode.Immediate);
        Assert.Equal(0f, engine.Render().Peak());
    }

    [Fact]
    public void APausedInstanceKeepsItsPlaceAndASuspendedMixerIsSilence()
    {
        // Each frame is 1/4800 higher than the one before, so a sample's value tells the position
        // in the clip.
        var ramp = SoundClip.FromSamples("ramp", Enumerable.Range(0, 4800).Select(i => i / 4800f).ToArray(), Rate);
        var engine = Mixer(Event("event:/ramp", "bus:/SFX", [Layer(ramp, loop: false)]));
        var instance = engine.CreateInstance("event:/ramp");
        instance.Start();
        var first = engine.Render(100).LastLeft();

        engine.PauseAll();
        Assert.True(instance.Paused);
        Assert.Equal(0f, engine.Render(1000).Peak());
        engine.ResumeAll();
        // Only the 100 frames just rendered count. Had the clip run on through the pause, the
        // level would be about 0.21 higher.
        Assert.Equal(first + (100 / 4800f), engine.Render(100).LastLeft(), 4);

        engine.SuspendMixer();
        Assert.Equal(0f, engine.Render(1000).Peak());
        engine.ResumeMixer();
        Assert.Equal(first + (200 / 4800f), engine.Render(100).LastLeft(), 4);
    }

    [Fact]
    public void AReleasedOneShotEndsByItselfAndItsHandleGoesInvalid()
    {
        var engine = Mixer(Event("event:/crash", "bus:/SFX", [Layer(Constant(0.5f, 1000), loop: false)]));
        var instance = engine.CreateInstance("event:/crash");
        instance.Start();
        instance.Release();
        // Release ends the handle's validity at once, while the sound itself plays to its end.
        Assert.False(instance.IsValid);
        Assert.Equal(0.5f, engine.Render(800).LastLeft(), 5);
        var tail = engine.Render(800);
        // The clip has 1000 frames and 800 are already played, so 200 remain. Frame 199 is the
        // last with sound, and its left sample sits at index 2 × 199.
        Assert.Equal(0.5f, tail[2 * 199], 5);
        Assert.Equal(0f, tail.LastLeft());
        engine.Render();

        // The voice is back in its pool: the next instance reuses it, and the old handle does not reach it.
        var next = engine.CreateInstance("event:/crash");
        // Starting through the old handle must do nothing, or it would set off the sound that now
        // belongs to next.
        instance.Start();
        Assert.Equal(PlaybackState.Stopped, next.State);
        Assert.Equal(0, engine.PlayingCount);
    }

    [Fact]
    public void AnUnknownEventIsAnInvalidInstanceWithOneWarning()
    {
        var log = new CapturingLogSink();
        using var scope = Log.BeginScope(log);
        var engine = Mixer();
        var first = engine.CreateInstance("event:/missing");
        first.Start();
        first.SetParameter("RPM", 1f);
        // A second request for the same missing event, by another route, must not log a second
        // warning.
        engine.PlayOneShot("event:/missing", Vector3.Zero);

        Assert.False(first.IsValid);
        // Calls on an invalid instance do nothing and do not throw; a parameter read gives NaN.
        Assert.Equal(float.NaN, first.GetParameter("RPM"));
        Assert.Single(log.Lines, e => e.Message == "[audio] No sound event 'event:/missing' in the bank");
        Assert.Equal(0f, engine.Render().Peak());
    }

    [Fact]
    public void AParameterWithASeekSpeedMovesTowardItsValueAtThatSpeed()
    {
        // The curve maps Load straight to volume over a constant clip of 1, so the rendered level
        // equals the parameter's current value.
        var engine = Mixer(Event("event:/e", "bus:/SFX", [Layer(Constant(1f), volume: [new ParameterCurve(0, [(0f, 0f), (1f, 1f)])])], [new SoundParameterDescription("Load", 0f, 1f)]));
        var instance = engine.CreateInstance("event:/e");
        instance.Start();
        engine.Render();
        instance.SetParameter("Load", 1f);

        // One unit a second: a quarter second of mix takes it a quarter of the way.
        Assert.Equal(0.25f, engine.Render(Rate / 4).LastLeft(), 3);
        // GetParameter returns the value that was set, not the point the gradual movement has
        // reached.
        Assert.Equal(1f, instance.GetParameter("Load"));
    }

    [Fact]
    public void SixEnginesPlayingAndTurnedEveryFrameAllocateNothing()
    {
        var engine = Mixer(Event("event:/engine", "bus:/SFX",
            [Layer(Sine(110f), pitch: [new ParameterCurve(0, [(0f, 1f), (1f, 3f)])]), Layer(Sine(220f), volume: [new ParameterCurve(0, [(0f, 0f), (1f, 1f)])])],
            [new SoundParameterDescription("RPM", 0f, 0f)], spatial: true));
        var cars = Enumerable.Range(0, 6).Select(_ => engine.CreateInstance("event:/engine")).ToArray();
        foreach (var car in cars)
        {
            car.Start();
        }

        // Holds 800 stereo frames, a sixtieth of a second at 48000. Reusing it keeps the test's
        // own buffers out of the allocation count.
        var buffer = new float[1600];
        var frame = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < cars.Length; i++)
            {
                cars[i].SetParameter("RPM", (frame % 60) / 60f);
                cars[i].Set3DAttributes(new Vector3(i, 0f, frame * 0.1f), Vector3.UnitZ);
            }

            engine.Update(1.0 / 60);
            engine.Render(buffer);
        }

        // Runs once before measuring, so work done only on the first frame is not counted.
        Frame();
        Assert.Equal(0, Allocations.SteadyState(Frame));
    }

    /// <summary>
    /// Counts sign changes between neighbouring left samples, stepping by two to skip the right
    /// channel. Zero counts as positive, so a sample exactly on zero is not counted twice. A sine
    /// changes sign twice a cycle: 200 cycles give about 400.
    /// </summary>
    private static int Crossings(float[] stereo)
    {
        var n = 0;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            n += (stereo[i - 2] < 0f) != (stereo[i] < 0f) ? 1 : 0;
        }

        return n;
    }
}
