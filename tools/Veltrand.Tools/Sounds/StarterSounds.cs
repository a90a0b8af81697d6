/*
 * Synthesizes the game's sounds as sample arrays and builds the JSON bank that plays them. All
 * yields each path with its signal and Bank returns the text; neither writes to disk. Both walk
 * Engines and LoopRpm and build the engine loop paths separately, so a change to a path must be
 * made in both. Looped sounds are made from whole cycles and loop-filtered noise so that their
 * ends meet, while one-shots use plain filtering and decays. The same seed gives the same signals,
 * because the randomness comes only from generators seeded by Random.
 */
using System.Globalization;
using System.Text;
using NAudio.Dsp;
using Veltrand.Core;

namespace Veltrand.Tools.Sounds;

/// <summary>
/// The game's sounds and their bank: per starter car model, engine loops at three engine speeds on and off load
/// with tire squeal and wind; two crashes; race ambience dry and in rain; the garage music; the interface click.
/// Each sound draws from its own generator seeded from the run's seed and the sound's name.
/// </summary>
internal static class StarterSounds
{
    public const uint DefaultSeed = 20240611;

    /// <summary>Engine speeds the loops are made at; the bank's pitch curves take them to the car's speed between.</summary>
    public static readonly int[] LoopRpm = [1500, 3500, 5800];

    /// <summary>The car's engine speed at "RPM" r, as the bank maps it: idle 900 at 0, 6500 at 1.</summary>
    public static double RpmAt(double r) => 900 + (5600 * r);

    /// <summary>
    /// Rolloff is the exponent by which harmonics fade, so a larger value sounds duller. Rasp
    /// raises both the cutoff of the combustion noise and its on-load strength. Model goes into
    /// file paths, event names and the generator's name, so renaming a car also changes its noise
    /// and phases.
    /// </summary>
    private static readonly EngineVoice[] Engines =
    [
        new("car_kestrel", Cylinders: 4, Rolloff: 1.0, Rasp: 0.45),
        new("car_meridian", Cylinders: 6, Rolloff: 1.15, Rasp: 0.3),
        new("car_titan", Cylinders: 8, Rolloff: 1.35, Rasp: 0.2),
    ];

    /// <summary>Every sound file, by its path under content/sounds, in a fixed order.</summary>
    public static IEnumerable<(string File, float[] Signal)> All(uint seed)
    {
        // Signals are computed lazily, one per step of the enumeration. The order does not affect
        // their content, since each has its own generator.
        foreach (var engine in Engines)
        {
            foreach (var rpm in LoopRpm)
            {
                yield return ($"cars/{engine.Model}/engine_{rpm}_on.wav", EngineLoop(engine, rpm, onLoad: true, seed));
                yield return ($"cars/{engine.Model}/engine_{rpm}_off.wav", EngineLoop(engine, rpm, onLoad: false, seed));
            }
        }

        yield return ("cars/skid.wav", Skid(Random(seed, "skid")));
        yield return ("cars/wind.wav", Wind(Random(seed, "wind")));
        yield return ("cars/crash_small.wav", CrashSmall(Random(seed, "crash_small")));
        yield return ("cars/crash_big.wav", CrashBig(Random(seed, "crash_big")));
        yield return ("ambience/dry.wav", AmbienceDry(Random(seed, "dry")));
        yield return ("ambience/rain.wav", AmbienceRain(Random(seed, "rain")));
        yield return ("music/garage.wav", GarageMusic(Random(seed, "garage")));
        yield return ("ui/click.wav", Click(Random(seed, "click")));
    }

    /// <summary>The bank's text: every event the game names, with its bus, parameters and curves.</summary>
    public static string Bank()
    {
        var events = new List<string>();
        foreach (var engine in Engines)
        {
            events.Add(EngineEvent(engine));
        }

        events.Add("""
                "event:/cars/collision": { "bus": "bus:/SFX", "spatial": true, "minDistance": 12, "maxDistance": 200, "volume": 1,
                  "parameters": { "ImpulseSmall": { "default": 0 } },
                  "clips": [
                    { "file": "cars/crash_small.wav", "volume": { "ImpulseSmall": [[0, 0.4], [1, 1], [2.5, 0]] } },
                    { "file": "cars/crash_big.wav", "volume": { "ImpulseSmall": [[0.8, 0], [2.5, 1]] } } ] }
            """);
        events.Add("""
                "event:/ambience/race": { "bus": "bus:/SFX", "fadeOut": 0.5, "volume": 0.35,
                  "parameters": { "Environment": { "default": 0, "seekSpeed": 1 } },
                  "clips": [
                    { "file": "ambience/dry.wav", "loop": true, "volume": { "Environment": [[0, 1], [1, 0]] } },
                    { "file": "ambience/rain.wav", "loop": true, "volume": { "Environment": [[0, 0], [1, 1]] } } ] }
            """);
        events.Add("""
                "event:/music/garage": { "bus": "bus:/MUSIC", "fadeOut": 1, "volume": 0.5,
                  "clips": [ { "file": "music/garage.wav", "loop": true } ] }
            """);
        events.Add("""
                "event:/ui/click": { "bus": "bus:/UI", "volume": 0.8,
                  "clips": [ { "file": "ui/click.wav" } ] }
            """);
        // The events are joined with commas here, so a fragment must not end with one of its own.
        return "{\n  \"buses\": [\"bus:/MUSIC\", \"bus:/UI\", \"bus:/SFX\"],\n  \"events\": {\n" + string.Join(",\n", events) + "\n  }\n}\n";
    }

    private static string EngineEvent(EngineVoice engine)
    {
        // Each loop plays in its own band of "RPM" (crossfading with its neighbours) at the pitch that makes its speed
        // the car's; "Load" crossfades the on- and off-load recordings.
        var bands = new[] { (-1.0, -0.5, 0.3, 0.4), (0.3, 0.4, 0.65, 0.75), (0.65, 0.75, 2.0, 2.5) };
        var clips = new StringBuilder();
        for (var i = 0; i < LoopRpm.Length; i++)
        {
            var rpm = LoopRpm[i];
            // Neighbouring bands share their edges: from RPM 0.3 to 0.4 the first loop fades out
            // while the second fades in. The outermost points lie beyond 0 and 1, so the first and
            // last loops are at full volume at those ends.
            var (a, b, c, d) = bands[i];
            var volume = F($"[[{a}, 0], [{b}, 1], [{c}, 1], [{d}, 0]]");
            // Pitch is the wanted engine speed over the recorded one. For the 1500 loop it runs
            // from 340 / 1500 = 0.2267 at RPM -0.1 to 7060 / 1500 = 4.7067 at 1.1. RpmAt is
            // linear, so two points describe the whole line.
            var pitch = F($"[[-0.1, {RpmAt(-0.1) / rpm:0.####}], [1.1, {RpmAt(1.1) / rpm:0.####}]]");
            foreach (var (load, curve) in new[] { ("on", "[[0, 0.15], [1, 1]]"), ("off", "[[0, 1], [1, 0.2]]") })
            {
                // Each clip ends with a comma and a newline, which is valid only because the skid
                // clip follows the last of them in the event below.
                clips.Append(F($$"""
                            { "file": "cars/{{engine.Model}}/engine_{{rpm}}_{{load}}.wav", "loop": true, "volume": { "RPM": {{volume}}, "Load": {{curve}} }, "pitch": { "RPM": {{pitch}} } },

                    """));
            }
        }

        return F($$"""
                "event:/cars/{{engine.Model}}/engine": { "bus": "bus:/SFX", "spatial": true, "minDistance": 6, "maxDistance": 160, "fadeOut": 0.25, "volume": 0.4,
                  "parameters": { "RPM": { "default": 0 }, "Load": { "default": 0, "seekSpeed": 4 }, "Wind": { "default": 0 }, "Skid": { "default": 0 } },
                  "clips": [
            {{clips}}          { "file": "cars/skid.wav", "loop": true, "volume": { "Skid": [[0.15, 0], [0.6, 0.5], [1.5, 1]] }, "pitch": { "Skid": [[0, 0.95], [2, 1.08]] } },
                    { "file": "cars/wind.wav", "loop": true, "volume": { "Wind": [[0, 0], [1, 0.5], [3, 0.9]] }, "pitch": { "Wind": [[0, 0.85], [3, 1.25]] } } ] }
            """);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied; a
    /// culture with decimal commas would otherwise corrupt the numbers in the JSON.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static XorShiftRandom Random(uint seed, string name)
    {
        // FNV-1a of the name, so adding a sound changes no other sound.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        // Setting the lowest bit keeps the seed from being zero, a state a xorshift generator
        // cannot leave.
        return new XorShiftRandom((seed ^ hash) | 1u);
    }

    private static float[] EngineLoop(EngineVoice voice, int rpm, bool onLoad, uint seed)
    {
        const double seconds = 1.0;
        // Each draw advances this generator, so adding or reordering draws changes what is drawn
        // after them in the same loop.
        var random = Random(seed, $"{voice.Model}/{rpm}/{(onLoad ? "on" : "off")}");
        var n = Synth.Samples(seconds);
        var signal = new float[n];

        // Firing frequency: half the cylinders fire per crank turn. Even cycle counts keep the half-order exact too.
        var firing = Synth.FitLoop(rpm / 60.0 * voice.Cylinders / 2, seconds, 2);
        // Off load the harmonics fade faster: with a rolloff of 1, the second has amplitude 0.5 on
        // load and about 0.37 off load.
        var rolloff = voice.Rolloff + (onLoad ? 0 : 0.45);
        // Harmonics stop below 5000 Hz, so a slow loop gets more of them: at 50 Hz, k runs from 1
        // to 99.
        for (var k = 1; k * firing < 5000; k++)
        {
            Synth.AddSine(signal, k * firing, 1 / Math.Pow(k, rolloff), random.NextFloat(0f, 6.2831855f));
        }

        Synth.AddSine(signal, firing / 2, 0.35, random.NextFloat(0f, 6.2831855f));

        // Combustion: noise gated by the firing pulses, rougher on load.
        var noise = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.LowPassFilter(Synth.Rate, 1500f + (float)(2500 * voice.Rasp), 0.7f));
        var roughness = onLoad ? 0.5 + voice.Rasp : 0.2;
        for (var i = 0; i < n; i++)
        {
            // The gate is 1 at each firing and 0 halfway between; the fourth power narrows it,
            // leaving 0.0625 a quarter cycle away. It uses the fitted frequency, so it also closes
            // at the loop's seam.
            var pulse = Math.Pow(0.5 + (0.5 * Math.Cos(2 * Math.PI * firing * i / Synth.Rate)), 4);
            signal[i] += (float)(noise[i] * pulse * roughness * 2);
        }

        // This applies to the 3500 and 5800 loops only.
        if (!onLoad && rpm > 2000)
        {
            // Off-load crackle: a few sharp pops through the exhaust.
            for (var pop = 0; pop < 6; pop++)
            {
                // The 400 samples held back leave room for the 300-sample burst before the loop
                // ends.
                var at = random.NextInt(0, n - 400);
                var burst = Synth.Decay(Synth.Noise(300, ref random), 0.002);
                Synth.Mix(signal, burst, 0.6, at);
            }
        }

        return Synth.Normalize(signal, onLoad ? 0.8 : 0.55);
    }

    private static float[] Skid(XorShiftRandom random)
    {
        const double seconds = 2.0;
        var n = Synth.Samples(seconds);
        var signal = new float[n];

        // A squeal that wanders in pitch: the wobbles complete whole cycles in the loop.
        var wobble1 = Synth.FitLoop(3.0, seconds);
        var wobble2 = Synth.FitLoop(7.5, seconds);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var f = 1050 * (1 + (0.025 * Math.Sin(2 * Math.PI * wobble1 * t)) + (0.01 * Math.Sin(2 * Math.PI * wobble2 * t)));
            // The phase is summed step by step because the frequency changes with each sample;
            // multiplying the current frequency by the time would make the phase jump. The
            // frequency stays within 3.5% of 1050 Hz, about 1013 to 1087.
            phase += 2 * Math.PI * f / Synth.Rate;
            // The overtones use multiples of the same phase, so they follow the wobble and close
            // at the seam with the fundamental.
            signal[i] = (float)((0.6 * Math.Sin(phase)) + (0.25 * Math.Sin(2 * phase)) + (0.1 * Math.Sin(3 * phase)));
        }

        // The wobbles average out over whole cycles, so the squeal's phase meets itself at the seam (2100 cycles).
        var hiss = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 2500f, 1.2f));
        Synth.Mix(signal, hiss, 0.5);
        return Synth.Normalize(signal, 0.7);
    }

    private static float[] Wind(XorShiftRandom random)
    {
        const double seconds = 3.0;
        var n = Synth.Samples(seconds);
        var low = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 350f, 0.8f));
        var high = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 1400f, 1.5f));
        // 0.67 Hz is just over two cycles in three seconds, so it has to be fitted for the swell
        // to close at the seam.
        var swell = Synth.FitLoop(0.67, seconds);
        var signal = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The gain moves between 0.5 and 1, so the wind never falls silent.
            var g = 0.75 + (0.25 * Math.Sin(2 * Math.PI * swell * i / Synth.Rate));
            signal[i] = (float)(g * (low[i] + (0.35 * high[i])));
        }

        return Synth.Normalize(signal, 0.7);
    }

    private static float[] CrashSmall(XorShiftRandom random)
    {
        var n = Synth.Samples(0.6);
        var signal = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            // A thud that drops from 90 to 50 Hz.
            var t = i / (double)Synth.Rate;
            phase += 2 * Math.PI * (50 + (40 * Math.Exp(-t / 0.05))) / Synth.Rate;
            signal[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.09));
        }

        // A crash plays once, so the noise goes through the plain filter and not the loop one.
        var knock = Synth.Decay(Synth.Filter(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 1800f, 0.9f)), 0.04);
        Synth.Mix(signal, knock, 1.4);
        return Synth.Edges(Synth.Normalize(signal, 0.8));
    }

    private static float[] CrashBig(XorShiftRandom random)
    {
        var n = Synth.Samples(1.3);
        var signal = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            // The thud falls from 90 towards 40 Hz, lower than the small crash, and its envelope
            // lasts longer: 0.16 against 0.09 seconds.
            phase += 2 * Math.PI * (40 + (50 * Math.Exp(-t / 0.06))) / Synth.Rate;
            signal[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.16));
        }

        var crunch = Synth.Decay(Synth.Filter(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 2600f, 0.6f)), 0.22);
        Synth.Mix(signal, crunch, 1.6);

        // Bent metal rings at inharmonic partials.
        foreach (var (hertz, decay) in new[] { (523.0, 0.5), (1311.0, 0.35), (2077.0, 0.3), (3377.0, 0.2) })
        {
            var ring = new float[n];
            // Each partial is detuned by up to 3% either way, so 523 Hz lands between about 507
            // and 539. Higher partials are given shorter decays.
            Synth.AddSine(ring, hertz * random.NextFloat(0.97f, 1.03f), 0.25, random.NextFloat(0f, 6.2831855f));
            Synth.Mix(signal, Synth.Decay(ring, decay), 1);
        }

        // Debris: small clicks falling off after the hit.
        for (var d = 0; d < 24; d++)
        {
            // The power of 1.6 crowds the clicks towards the hit: a draw of 0.5 becomes 0.33, or
            // about 0.38 seconds. The latest starts by 0.98 seconds, leaving its 200 samples room
            // in the 1.3-second signal.
            var at = Synth.Samples(0.08) + (int)(Math.Pow(random.NextFloat(), 1.6) * Synth.Samples(0.9));
            var tick = Synth.Decay(Synth.Noise(200, ref random), 0.003);
            // Later clicks are quieter: the gain is about 0.43 at 0.08 seconds and 0.07 at 0.98.
            Synth.Mix(signal, tick, 0.5 * Math.Exp(-at / (0.5 * Synth.Rate)), at);
        }

        return Synth.Edges(Synth.Normalize(signal, 0.9));
    }

    private static float[] AmbienceDry(XorShiftRandom random)
    {
        const double seconds = 4.0;
        var n = Synth.Samples(seconds);
        var signal = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.LowPassFilter(Synth.Rate, 220f, 0.7f));
        var air = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.HighPassFilter(Synth.Rate, 3000f, 0.7f));
        Synth.Mix(signal, air, 0.05);

        // Two birds: short falling chirps, well inside the loop.
        for (var c = 0; c < 5; c++)
        {
            // Chirps start between 0.3 and 3.5 seconds and last 0.09, so none reaches the seam at
            // 4 seconds.
            var at = Synth.Samples(0.3 + (random.NextFloat() * 3.2));
            var chirp = new float[Synth.Samples(0.09)];
            var phase = 0.0;
            for (var i = 0; i < chirp.Length; i++)
            {
                var t = i / (double)chirp.Length;
                // Here t is the fraction of the chirp played, not seconds, so the pitch falls from
                // 4200 to 2800 Hz over its length. The half-sine envelope below starts and ends
                // near zero, which avoids clicks.
                phase += 2 * Math.PI * (4200 - (1400 * t)) / Synth.Rate;
                chirp[i] = (float)(Math.Sin(phase) * Math.Sin(Math.PI * t));
            }

            Synth.Mix(signal, chirp, 0.12, at);
        }

        return Synth.Normalize(signal, 0.5);
    }

    private static float[] AmbienceRain(XorShiftRandom random)
    {
        const double seconds = 4.0;
        var n = Synth.Samples(seconds);
        var signal = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.BandPassFilterConstantPeakGain(Synth.Rate, 4500f, 0.5f));
        var body = Synth.FilterLoop(Synth.Noise(n, ref random), BiQuadFilter.LowPassFilter(Synth.Rate, 600f, 0.7f));
        Synth.Mix(signal, body, 0.6);
        for (var d = 0; d < 400; d++)
        {
            // Holding back 120 samples lets a 110-sample drop finish before the loop ends.
            var at = random.NextInt(0, n - 120);
            var drop = Synth.Decay(Synth.Noise(110, ref random), 0.0015);
            Synth.Mix(signal, drop, random.NextFloat(0.1f, 0.5f), at);
        }

        return Synth.Normalize(signal, 0.6);
    }

    private static float[] GarageMusic(XorShiftRandom random)
    {
        // Four bars at 100 beats a minute: A minor, F, C, G; bass in eighths, a soft pad, kick and hat.
        const double beat = 0.6;
        // Sixteen beats of 0.6 seconds make 9.6 seconds, 2.4 to a bar. The notes and hits are
        // placed to end within that length, so nothing has to carry over the seam.
        var n = Synth.Samples(16 * beat);
        var signal = new float[n];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var start = Synth.Samples(bar * 4 * beat);
            var pad = new float[Synth.Samples(4 * beat)];
            foreach (var note in chord)
            {
                var f = Hertz(note);
                for (var h = 1; h <= 4; h++)
                {
                    // Upper partials are slightly sharp, by 0.2% for each step, so the fourth is
                    // 0.6% above an exact multiple. They do not complete whole cycles in a bar;
                    // Swell hides that by fading both ends of the pad.
                    Synth.AddSine(pad, f * h * (1 + (0.002 * (h - 1))), 0.08 / h, random.NextFloat(0f, 6.2831855f));
                }
            }

            Swell(pad);
            Synth.Mix(signal, pad, 1, start);
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var bass = new float[Synth.Samples(beat / 2)];
                // The bass plays the chord's first note two octaves down, and every fourth eighth
                // goes up a fifth. In the first bar that is note 33 at 55 Hz, then note 40 at
                // about 82.4 Hz.
                var f = Hertz(chord[0] - 24 + (eighth % 4 == 3 ? 7 : 0));
                Synth.AddSine(bass, f, 0.35);
                Synth.AddSine(bass, f * 2, 0.12);
                Synth.Mix(signal, Synth.Edges(Synth.Decay(bass, 0.18), 0.01), 1, start + Synth.Samples(eighth * beat / 2));
            }

            for (var b = 0; b < 4; b++)
            {
                var at = start + Synth.Samples(b * beat);
                if (b % 2 == 0)
                {
                    var kick = new float[Synth.Samples(0.25)];
                    var phase = 0.0;
                    for (var i = 0; i < kick.Length; i++)
                    {
                        // The kick drops from 135 towards 45 Hz. Dividing the sample index by a
                        // multiple of the rate turns the decay times, 0.02 and 0.07, into seconds.
                        phase += 2 * Math.PI * (45 + (90 * Math.Exp(-i / (0.02 * Synth.Rate)))) / Synth.Rate;
                        kick[i] = (float)(Math.Sin(phase) * Math.Exp(-i / (0.07 * Synth.Rate)));
                    }

                    Synth.Mix(signal, Synth.Edges(kick), 0.6, at);
                }

                var hat = Synth.Decay(Synth.Filter(Synth.Noise(Synth.Samples(0.05), ref random), BiQuadFilter.HighPassFilter(Synth.Rate, 7000f, 0.7f)), 0.012);
                // The hat sounds half a beat after each beat, between the kicks on the first and
                // third.
                Synth.Mix(signal, hat, 0.25, at + Synth.Samples(beat / 2));
            }
        }

        return Synth.Normalize(signal, 0.7);

        // Note 69 is 440 Hz, and each 12 semitones double it: 57 gives 220 Hz.
        static double Hertz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

        static void Swell(float[] pad)
        {
            for (var i = 0; i < pad.Length; i++)
            {
                var t = i / (double)pad.Length;
                // The gain rises over the first eighth of the pad, stays at 1 and falls over the
                // last eighth, 0.3 seconds each for a 2.4-second bar.
                pad[i] *= (float)Math.Min(1, Math.Min(t * 8, (1 - t) * 8));
            }
        }
    }

    private static float[] Click(XorShiftRandom random)
    {
        var signal = new float[Synth.Samples(0.03)];
        Synth.AddSine(signal, 2200, 0.8);
        Synth.Mix(signal, Synth.Noise(signal.Length, ref random), 0.15);
        // Normalizing after the decay sets the level from the shaped click, not from the louder
        // raw signal.
        return Synth.Edges(Synth.Normalize(Synth.Decay(signal, 0.006), 0.7), 0.001);
    }

    private sealed record EngineVoice(string Model, int Cylinders, double Rolloff, double Rasp);
}
