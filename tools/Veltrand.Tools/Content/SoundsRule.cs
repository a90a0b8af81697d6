using Veltrand.Core;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Audio;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The sound bank (sounds/bank.json and its clips) loads as the game loads it, and every sound event the design
/// data names is in it: each car model's engine (required) and crash sound, the interface click, every interface
/// sound asset; the scenes' race sound, garage music and clicks name events of the bank, and the race sound's
/// tuning maxima are above 0.
/// </summary>
public sealed class SoundsRule : IContentRule
{
    private static readonly string[] StartLabels = ["data", "start"];
    private static readonly string[] DataLabels = ["data"];

    public string Description => "sounds: the bank and its clips load, every sound event the design data names is in it";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var folder = Path.Combine(content.Root, "sounds");
        var bankFile = Path.Combine(folder, SoundBank.FileName);
        var bankProblems = SoundBank.Check(folder);
        var lines = File.Exists(bankFile) ? File.ReadAllLines(bankFile) : [];
        foreach (var problem in bankProblems)
        {
            problems.Add(new ContentProblem(bankFile, problem.Field, problem.Message) { Line = LineOf(lines, problem.Field) });
        }

        if (bankProblems.Count > 0 || !Directory.Exists(content.Data))
        {
            return;
        }

        var bank = SoundBank.Load(folder);
        try
        {
            var unreadable = content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal);
            var store = new ReadableAssets(content.Store, unreadable);
            foreach (var car in store.LoadAll<CarData>(DataLabels))
            {
                Event(content, problems, bank, car.GuidString, nameof(CarData.EngineAndTireSound), car.EngineAndTireSound, required: true);
                Event(content, problems, bank, car.GuidString, nameof(CarData.CollisionSound), car.CollisionSound, required: false);
            }

            foreach (var settings in store.LoadAll<SoundSettings>(StartLabels))
            {
                Event(content, problems, bank, settings.GuidString, nameof(SoundSettings.UiClick), settings.UiClick, required: true);
            }

            foreach (var sound in store.LoadAll<UiSoundData>(DataLabels))
            {
                Event(content, problems, bank, sound.GuidString, nameof(UiSoundData.Sound), sound.Sound, required: true);
            }
        }
        catch (AssetLoadException)
        {
            // The files' own problems say why.
        }

        CheckScenes(content, problems, bank);
    }

    // The sound components of the scenes: their events in the bank, the race sound's tuning maxima above 0.
    private static void CheckScenes(ContentSet content, List<ContentProblem> problems, SoundBank bank)
    {
        string[] maxima = ["windVelocityMax", "collisionImpulseMax", "skidSpeedMax"];
        foreach (var (file, type, fields, line) in SceneComponentFields.All(content))
        {
            var events = type switch
            {
                "RaceAudio" => ["environment"],
                "GarageAudio" => ["music"],
                "UIAudio" => new[] { "click" },
                _ => [],
            };
            foreach (var field in events)
            {
                var path = fields.TryGetProperty(field, out var v) ? v.GetString() ?? string.Empty : string.Empty;
                if (!bank.Contains(path))
                {
                    var message = path.Length == 0 ? "names no sound event" : $"'{path}' is not an event of sounds/{SoundBank.FileName}";
                    problems.Add(new ContentProblem(file, $"{type}.{field}", message) { Line = SceneComponentFields.LineOf(file, line, field) });
                }
            }

            if (type != "RaceAudio")
            {
                continue;
            }

            foreach (var field in maxima)
            {
                if (fields.TryGetProperty(field, out var v) && !(v.TryGetSingle(out var max) && max > 0f))
                {
                    problems.Add(new ContentProblem(file, $"{type}.{field}", $"must be above 0, is {v.GetRawText()}: the race sound divides by it") { Line = SceneComponentFields.LineOf(file, line, field) });
                }
            }
        }
    }

    // The line of the event (or the list) a field of the bank is in: its key's first appearance.
    private static int? LineOf(string[] lines, string? field)
    {
        if (field is null)
        {
            return null;
        }

        var quote = field.IndexOf('"', StringComparison.Ordinal);
        var key = quote >= 0 ? field[quote..(field.IndexOf('"', quote + 1) + 1)] : "\"" + field.Split('.', '[')[0] + "\"";
        var index = Array.FindIndex(lines, l => l.Contains(key, StringComparison.Ordinal));
        return index >= 0 ? index + 1 : null;
    }

    private static void Event(ContentSet content, List<ContentProblem> problems, SoundBank bank, string id, string field, string path, bool required)
    {
        if (path.Length == 0 ? !required : bank.Contains(path))
        {
            return;
        }

        var file = content.Store.FindHeader(id)?.FilePath ?? content.Data;
        var message = path.Length == 0 ? "names no sound event" : $"'{path}' is not an event of sounds/{SoundBank.FileName}";
        problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + field, message)));
    }
}
