/*
 * Checks how a sound bank is read from a folder holding a JSON description and its WAV clips. Each
 * test fills its own temporary folder, since the loader looks up clip paths relative to it. A good
 * bank is checked value by value. Broken ones go through both entry points: the check that returns
 * a list of problems and the load that throws, which must report the same text.
 */
using Veltrand.Engine.Audio;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// A valid event that replaces the word GOOD in a case's JSON, so that a broken event can stand
    /// beside a sound one. It needs the bus "bus:/UI" and the file ui/click.wav to exist.
    /// </summary>
    private const string GoodEvent = """
        "event:/ui/click": { "bus": "bus:/UI", "clips": [ { "file": "ui/click.wav" } ] }
        """;

    /// <summary>
    /// The two events differ on purpose: the click gives only its bus and clip, while the engine
    /// sets nearly every field.
    /// </summary>
    [Fact]
    public void ABankReadsItsEventsClipsParametersAndCurves()
    {
        using var folder = new TempFolder();
        WriteWav(folder, "ui/click.wav", 22050, 441);
        WriteWav(folder, "cars/engine.wav", 22050, 2205);
        folder.Write(SoundBank.FileName, """
            { "buses": ["bus:/UI", "bus:/SFX"],
              "events": {
                "event:/ui/click": { "bus": "bus:/UI", "clips": [ { "file": "ui/click.wav" } ] },
                "event:/cars/engine": { "bus": "bus:/SFX", "spatial": true, "minDistance": 4, "maxDistance": 90, "fadeOut": 0.2,
                  "parameters": { "RPM": { "default": 0.1, "seekSpeed": 3 }, "Load": {} },
                  "clips": [ { "file": "cars/engine.wav", "loop": true, "gain": 0.8, "volume": { "Load": [[0, 0.5], [1, 1]] }, "pitch": { "RPM": [[0, 1], [1, 2]] } } ] } } }
            """);

        var bank = SoundBank.Load(folder.Path);
        var engine = bank.Find("event:/cars/engine")!;

        Assert.Equal(["bus:/UI", "bus:/SFX"], bank.Buses);
        Assert.True(bank.Contains("event:/ui/click"));
        // The click's clip does not ask to loop, so the event ends by itself; the engine's looping
        // clip makes it the opposite.
        Assert.True(bank.Find("event:/ui/click")!.IsOneShot);
        Assert.False(engine.IsOneShot);
        Assert.True(engine.Spatial);
        Assert.Equal((4f, 90f, 0.2f), (engine.MinDistance, engine.MaxDistance, engine.FadeOut));
        // Parameters keep the order of the JSON, and the empty "Load" object shows that default
        // and seek speed both fall back to 0.
        Assert.Equal([new SoundParameterDescription("RPM", 0.1f, 3f), new SoundParameterDescription("Load", 0f, 0f)], engine.Parameters);
        var layer = Assert.Single(engine.Layers);
        Assert.Equal((22050, 2205, 0.8f), (layer.Clip.SampleRate, layer.Clip.Samples.Length, layer.Gain));
        // A curve refers to its parameter by index in the event's list: "RPM" is 0 and "Load" is
        // 1.
        Assert.Equal(1, Assert.Single(layer.VolumeCurves).Parameter);
        // The pitch curve runs from (0, 1) to (1, 2), so its value at the last point is 2.
        Assert.Equal(2f, Assert.Single(layer.PitchCurves).Evaluate(1f));
    }

    /// <summary>
    /// Each case pairs a bank with the start of the message it must give: file, then path to the
    /// field, then reason. Several probe an edge of a rule: equal distances of 5 and 5 fail because
    /// the minimum must be strictly smaller, and points at x = 1 then x = 0 fail because x must
    /// ascend.
    /// </summary>
    [Theory]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { GOOD, "event:/x": { "bus": "bus:/NONE", "clips": [ { "file": "ui/click.wav" } ] } } }""", "sounds/bank.json: events[\"event:/x\"].bus: 'bus:/NONE' is not one of the buses")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "clips": [ { "file": "ui/missing.wav" } ] } } }""", "sounds/bank.json: events[\"event:/x\"].clips[0].file: no file 'ui/missing.wav'")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "clips": [ { "file": "../outside.wav" } ] } } }""", "sounds/bank.json: events[\"event:/x\"].clips[0].file: '../outside.wav' must be a path inside the sounds folder, with '/'")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "clips": [ { "file": "ui/not-a-wav.wav" } ] } } }""", "sounds/bank.json: events[\"event:/x\"].clips[0].file: 'ui/not-a-wav.wav' is not a readable WAV file")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "clips": [] } } }""", "sounds/bank.json: events[\"event:/x\"].clips: must be an array of at least one clip")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "clips": [ { "file": "ui/click.wav", "volume": { "RPM": [[0, 1]] } } ] } } }""", "sounds/bank.json: events[\"event:/x\"].clips[0].volume.RPM: 'RPM' is not a parameter of the event")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "parameters": { "RPM": {} }, "clips": [ { "file": "ui/click.wav", "pitch": { "RPM": [[1, 1], [0, 2]] } } ] } } }""", "sounds/bank.json: events[\"event:/x\"].clips[0].pitch.RPM: must be [x, y] points in ascending x, at least one")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "event:/x": { "bus": "bus:/UI", "minDistance": 5, "maxDistance": 5, "clips": [ { "file": "ui/click.wav" } ] } } }""", "sounds/bank.json: events[\"event:/x\"].maxDistance: needs 0 < minDistance < maxDistance, not 5 and 5")]
    [InlineData("""{ "buses": ["bus:/UI"], "events": { "ui/x": { "bus": "bus:/UI", "clips": [ { "file": "ui/click.wav" } ] } } }""", "sounds/bank.json: events[\"ui/x\"]: an event path must start with \"event:/\"")]
    [InlineData("""{ "buses": ["UI"], "events": {} }""", "sounds/bank.json: buses[0]: must be a path starting with \"bus:/\"")]
    [InlineData("""{ "buses": [ """, "sounds/bank.json: not JSON")]
    public void ABrokenBankNamesTheFileAndTheField(string json, string expected)
    {
        using var folder = new TempFolder();
        WriteWav(folder, "ui/click.wav", 22050, 100);
        // The file exists but holds no WAV data, which separates the unreadable clip case from the
        // missing file case.
        folder.Write("ui/not-a-wav.wav", "RIFF nonsense");
        folder.Write(SoundBank.FileName, json.Replace("GOOD", GoodEvent, StringComparison.Ordinal));

        var problems = SoundBank.Check(folder.Path);

        // Matching only the start leaves room for further detail, such as the parser's own words
        // after "not JSON". Other problems may be listed as well.
        Assert.Contains(problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
        var error = Assert.Throws<SoundBankException>(() => SoundBank.Load(folder.Path));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingBankFileIsAProblemNamingIt()
    {
        // The folder is left empty, so exactly one problem is expected, and it comes back as a
        // result instead of an exception.
        using var folder = new TempFolder();
        Assert.StartsWith("sounds/bank.json: no such file", Assert.Single(SoundBank.Check(folder.Path)).ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes a 16-bit mono sine, so the sample count equals the frame count: 2205 samples at 22050
    /// Hz last 0.1 s. The name may contain folders, which are created first because the writer
    /// needs them to exist.
    /// </summary>
    internal static void WriteWav(TempFolder folder, string name, int rate, int samples)
    {
        var path = Path.Combine(folder.Path, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var writer = new NAudio.Wave.WaveFileWriter(path, new NAudio.Wave.WaveFormat(rate, 16, 1));
        writer.WriteSamples(Enumerable.Range(0, samples).Select(i => (float)Math.Sin(i * 0.1)).ToArray(), 0, samples);
    }
}
