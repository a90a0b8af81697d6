using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// Bakes the reflection atlases of <see cref="Tracks"/>, one probe per frame: loads each track's scene, waits for
/// its track to be built, and under each mood of <see cref="Moods"/> (one per atlas index) renders every probe of
/// every group of the scene's <see cref="ReflectionController"/> into a cube read back from the renderer, folds it
/// into the probe's cell of the group's atlas, and writes the atlas image and its sub-scene (the id the group's
/// <see cref="ReflectionProbesGroup.Scenes"/> names for that atlas index) into <see cref="ContentFolder"/>. A
/// track's files appear together once all its atlases are baked; a failure leaves the content as it was.
/// Lives on a kept object, across the track scenes it loads.
/// </summary>
public sealed class ReflectionBake : Component
{
    /// <summary>Frames a track's scene may take to build its track before the bake gives up.</summary>
    public const int ReadyFrameLimit = 1800;

    private readonly List<(string Temporary, string Final)> _pending = [];
    private readonly List<byte[]> _probeImages = [];
    private readonly List<string> _written = [];
    private EntitySceneCatalog? _catalog;
    private ReflectionController? _controller;
    private CubeRenderTexture? _capture;
    private SceneObject? _lighting;
    private Phase _phase;
    private int _track;
    private int _mood;
    private int _group;
    private int _probe;
    private int _waited;

    /// <summary>The tracks to bake, in order.</summary>
    public IReadOnlyList<TrackData> Tracks { get; set; } = [];

    /// <summary>The mood that lights atlas index i, for each index from 0.</summary>
    public IReadOnlyList<MoodData> Moods { get; set; } = [];

    /// <summary>The content folder the atlases and sub-scenes are written into.</summary>
    public string ContentFolder { get; set; } = string.Empty;

    public bool IsDone { get; private set; }

    /// <summary>Why the bake stopped; null while it runs and when it succeeded.</summary>
    public string? Failure { get; private set; }

    /// <summary>The files written, content-relative, in order.</summary>
    public IReadOnlyList<string> Written => _written;

    /// <summary>The atlas image of group <paramref name="group"/> and atlas index <paramref name="atlas"/> of a track scene, content-relative.</summary>
    public static string ImagePath(string scene, int group, int atlas) => $"render/reflections/{scene}_g{group}_a{atlas}.png";

    protected override void OnDestroy() => Discard();

    protected override void Update()
    {
        if (_phase == Phase.Done)
        {
            return;
        }

        try
        {
            Step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntitySceneException or SceneFileException)
        {
            Fail(e.Message);
        }
    }

    private void Step()
    {
        switch (_phase)
        {
            case Phase.Begin:
                if (Moods.Count == 0)
                {
                    Fail("no mood gives an atlas index to bake");
                    return;
                }

                _catalog = new EntitySceneCatalog(Path.Combine(ContentFolder, "entities"));
                _track = 0;
                LoadTrack();
                break;
            case Phase.Loading:
                if (Loaded())
                {
                    _phase = Phase.Baking;
                    ApplyMood();
                    Request();
                }

                break;
            case Phase.Baking:
                Collect();
                if (_phase == Phase.Baking)
                {
                    Request();
                }

                break;
        }
    }

    private void LoadTrack()
    {
        if (_track >= Tracks.Count)
        {
            _phase = Phase.Done;
            IsDone = true;
            Log.Info($"[reflections] baked {Written.Count} files");
            return;
        }

        var track = Tracks[_track];
        if (track.SceneNames.Length == 0)
        {
            Fail($"track {track.Name} names no scene");
            return;
        }

        Log.Info($"[reflections] {track.Name}: loading scene '{track.SceneNames[0]}'");
        SceneObject.Manager.LoadScene(track.SceneNames[0]);
        (_phase, _waited, _mood, _group, _probe) = (Phase.Loading, 0, 0, 0, 0);
    }

    // True once the loaded track scene has built its track and its probe groups can be baked.
    private bool Loaded()
    {
        var track = Tracks[_track];
        var scenes = SceneObject.Manager;
        var previews = new List<TrackPreview>();
        scenes.FindComponents(previews);
        if (previews.Any(p => !p.IsReady))
        {
            if (++_waited > ReadyFrameLimit)
            {
                Fail($"track {track.Name}: its scene's track is not built after {ReadyFrameLimit} frames");
            }

            return false;
        }

        _controller = scenes.FindComponent<ReflectionController>();
        if (_controller is null)
        {
            Fail($"track {track.Name}: scene '{track.SceneNames[0]}' brings no reflection controller");
            return false;
        }

        for (var g = 0; g < _controller.ReflectionProbesGroups.Count; g++)
        {
            var group = _controller.ReflectionProbesGroups[g];
            if (ReflectionAtlasLayout.Of(group) is not { } layout)
            {
                Log.Warning($"[reflections] {track.Name}: probe group {g} has no probes, resolution or cells; it bakes nothing");
                continue;
            }

            if (group.ProbesToBake.Count > layout.Capacity)
            {
                Fail($"track {track.Name}: probe group {g} holds {group.ProbesToBake.Count} probes, its {layout.Columns} × {layout.Rows} atlas only {layout.Capacity}");
                return false;
            }

            if (group.Scenes.Count < Moods.Count)
            {
                Fail($"track {track.Name}: probe group {g} names {group.Scenes.Count} atlas sub-scenes, but {Moods.Count} atlas indices are baked");
                return false;
            }
        }

        return true;
    }

    private void ApplyMood()
    {
        _lighting?.Destroy();
        var scenes = SceneObject.Manager;
        _lighting = scenes.CreateObject("Bake Lighting");
        var weather = _lighting.AddComponent<WeatherController>();
        weather.LightingSettingsVariable = Moods[_mood];
        weather.SetLightingSettings();
    }

    // Asks for the next probe's faces, or moves on to the next group, mood and track when this one is done.
    private void Request()
    {
        var groups = _controller!.ReflectionProbesGroups;
        while (_group < groups.Count && (ReflectionAtlasLayout.Of(groups[_group]) is null || _probe >= groups[_group].ProbesToBake.Count))
        {
            (_group, _probe) = (_group + 1, 0);
        }

        if (_group >= groups.Count)
        {
            if (++_mood < Moods.Count)
            {
                (_group, _probe) = (0, 0);
                ApplyMood();
                Request();
                return;
            }

            FinishTrack();
            return;
        }

        var group = groups[_group];
        var probe = group.ProbesToBake[_probe];
        _capture = new CubeRenderTexture(group.SingleProbeResolution) { Name = probe.Name + " bake", ReadBack = true };
        SceneObject.Manager.Rendering.RequestCubeCapture(new CubeCaptureRequest(_capture, probe.SceneObject.Position, CubemapFaces.All, probe.LayerMask, probe.FarClip, Oriented: false));
    }

    private void Collect()
    {
        if (_capture is not { } capture)
        {
            return;
        }

        _capture = null;
        if (capture.FacePixels.Any(f => f is null))
        {
            Fail("the renderer gave no cube faces back: the bake needs a window");
            return;
        }

        var track = Tracks[_track];
        var group = _controller!.ReflectionProbesGroups[_group];
        var environment = SceneObject.Manager.Rendering.Environment;
        _probeImages.Add(ReflectionAtlasImage.Probe(capture, group.SingleProbeResolution, environment.Skybox, Color.Black));
        capture.Release();
        Log.Info($"[reflections] {track.Name} group {_group} atlas {_mood} ({Moods[_mood].Name}): probe {_probe + 1} of {group.ProbesToBake.Count}");
        if (++_probe == group.ProbesToBake.Count)
        {
            WriteAtlas(track, group);
            _probeImages.Clear();
        }
    }

    private void WriteAtlas(TrackData track, ReflectionProbesGroup group)
    {
        var layout = ReflectionAtlasLayout.Of(group)!.Value;
        var scene = track.SceneNames[0];
        var image = ImagePath(scene, _group, _mood);
        var atlas = ReflectionAtlasImage.Atlas(layout, _probeImages);
        Stage(image, stream => new StbImageWriteSharp.ImageWriter().WritePng(atlas, layout.Width, layout.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream));

        var id = group.Scenes[_mood].AtlasSubSceneGUID;
        var subScene = SubScenePath(scene, id);
        var text = $$"""
            {
              "id": "{{id}}",
              "entities": [
                { "name": "reflection-atlas", "components": { "ReflectionDataAuthoring": { "GroupIndex": {{_group}}, "AtlasIndex": {{_mood}}, "ReflectionTexture": "{{image}}" } } }
              ]
            }

            """;
        Stage(subScene, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n"))));
    }

    // Where an atlas sub-scene goes: where a file of its id is already, else among the other atlases.
    private string SubScenePath(string scene, Id128 id) =>
        _catalog!.Paths.TryGetValue(TrackSubSceneLoader.ToSceneId(id), out var existing)
            ? Path.GetRelativePath(ContentFolder, existing)
            : $"entities/reflections/{scene}_g{_group}_a{_mood}.json";

    // Written beside its final name first; the track's files take their names together at its end.
    private void Stage(string relative, Action<Stream> write)
    {
        var final = Path.GetFullPath(Path.Combine(ContentFolder, relative));
        Directory.CreateDirectory(Path.GetDirectoryName(final)!);
        var temporary = final + ".baking";
        using (var stream = File.Create(temporary))
        {
            write(stream);
        }

        _pending.Add((temporary, final));
    }

    private void FinishTrack()
    {
        foreach (var (temporary, final) in _pending)
        {
            File.Move(temporary, final, overwrite: true);
            _written.Add(Path.GetRelativePath(ContentFolder, final).Replace('\\', '/'));
        }

        _pending.Clear();
        Log.Info($"[reflections] {Tracks[_track].Name}: atlases written");
        _lighting?.Destroy();
        _lighting = null;
        _controller = null;
        _track++;
        LoadTrack();
    }

    private void Fail(string reason)
    {
        Discard();
        Failure = "[reflections] " + reason;
        _phase = Phase.Done;
        IsDone = true;
        Log.Error(Failure);
    }

    private void Discard()
    {
        foreach (var (temporary, _) in _pending)
        {
            File.Delete(temporary);
        }

        _pending.Clear();
    }

    private enum Phase
    {
        Begin,
        Loading,
        Baking,
        Done,
    }
}
