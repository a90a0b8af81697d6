/*
 * Turns track descriptions into sub-scene files and terrain images. Run checks each name and calls
 * Generate, which reads the description, decides between the shipped and the remote tree, takes
 * the sub-scene ids from the track's asset through ReadGroups, and lets a TrackWriter produce the
 * contents. The asset must therefore exist with its ids before a track can be generated. Tracks
 * are handled one after another and the first failure ends the run, leaving the tracks before it
 * written.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Tools.Tracks;

namespace Veltrand.Tools.Commands;

/// <summary>
/// Writes the sub-scene files of the tracks, content/entities/tracks/NAME/*.json (remote/ecs/map4/tracks/NAME for
/// a track whose asset is downloaded), from their compact descriptions in tools/Veltrand.Tools/Tracks/NAME.json. The files take the sub-scene ids of the track's
/// design-data asset (the first id of each group); the terrain's images go to content/render/terrain. Without names,
/// every description is written.
/// </summary>
public sealed class GenerateTrackCommand : IToolCommand
{
    /// <summary>
    /// The order matters: ReadGroups returns ids in this order and Generate passes them to the
    /// writer by position.
    /// </summary>
    private static readonly string[] Groups = ["StartEnvironmentSubScenesGuids", "BlocksSubScenesGuids", "BaseSubScenesGuids", "OtherEnvironmentSubScenesGuids"];

    public string Name => "generate-track";

    public string Usage => "generate-track [NAME...]   write content/entities/tracks/NAME from tools/Veltrand.Tools/Tracks/NAME.json (all without names)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = DataFolders.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? DataFolders.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("Cannot find the repository: run from inside it (the folder holding Veltrand.slnx).");
            return 1;
        }

        var descriptions = Path.Combine(root, "tools", "Veltrand.Tools", "Tracks");
        // Names given by the user keep their order; the names found in the folder are sorted, so a
        // full run does not depend on the file system's order.
        var names = args.Length > 0 ? args : [.. Directory.EnumerateFiles(descriptions, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!];
        foreach (var name in names)
        {
            // The name becomes part of a path, so separators and dots are refused: "../x" cannot
            // lead out of the descriptions folder.
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                error.WriteLine($"Refused track name '{name}': use letters, digits, '_' and '-'.");
                return 1;
            }

            try
            {
                output.WriteLine(Generate(root, Path.Combine(descriptions, name + ".json")));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or JsonException or ArgumentException or FormatException)
            {
                error.WriteLine(e.Message);
                return 1;
            }
        }

        return 0;
    }

    /// <summary>Writes one track and says what it wrote.</summary>
    internal static string Generate(string root, string descriptionPath)
    {
        var description = TrackDescription.Read(descriptionPath);
        // Both values come from the description and become paths below the root. TrackData is
        // checked folder by folder: "a/b_1" passes, "a//b" fails on its empty part and "../a" on
        // its dots.
        if (!description.Name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
            || !description.TrackData.Split('/').All(s => s.Length > 0 && s is not ("." or "..") && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')))
        {
            throw new InvalidDataException($"{descriptionPath}: Name and TrackData take letters, digits, '_' and '-' ('/' between folders of TrackData)");
        }

        // A track whose asset comes with the downloaded bundles is downloaded too: its sub-scenes go to the remote set.
        var shipped = Path.Combine(root, "content", "data", description.TrackData + ".json");
        // The shipped asset wins when both exist. When neither does, remote is false and reading
        // the shipped path fails, so the error names that path.
        var remote = !File.Exists(shipped) && File.Exists(Path.Combine(root, "remote", "bundles", "data", description.TrackData + ".json"));
        // The ids are read before a folder is created or a file written, so an asset lacking one
        // leaves the output untouched.
        var ids = ReadGroups(remote ? Path.Combine(root, "remote", "bundles", "data", description.TrackData + ".json") : shipped);
        var writer = new TrackWriter(description);
        var folder = remote
            ? Path.Combine(root, "remote", "ecs", "map4", "tracks", description.Name)
            : Path.Combine(root, "content", "entities", "tracks", description.Name);
        Directory.CreateDirectory(folder);
        foreach (var (file, _, text) in writer.Write(ids[0], ids[1], ids[2], ids[3]))
        {
            AtomicFile.WriteAllText(Path.Combine(folder, file), text);
        }

        // Image paths are relative to content/, and the images go there even when the sub-scenes
        // go to remote/. A path may name folders that do not exist yet.
        foreach (var (image, png) in writer.Terrain.Images())
        {
            var path = Path.Combine(root, "content", image);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, png);
        }

        // The invariant culture keeps the text the same on every machine; the length is rounded to
        // whole metres.
        return string.Create(CultureInfo.InvariantCulture, $"Wrote {folder}: {writer.Length:0} m of road, {writer.CornerCount} corners, {writer.Terrain.TileCount} terrain tiles, sub-scenes {string.Join(", ", ids)}");
    }

    /// <summary>
    /// Returns one id for each entry of Groups, in that order, or throws; callers may index the
    /// result without checking its length.
    /// </summary>
    private static Id128[] ReadGroups(string assetPath)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(assetPath));
        var fields = document.RootElement.GetProperty("fields");
        return [.. Groups.Select(group =>
        {
            // Only the first id of a group is used. A group that is missing, not an array or empty
            // becomes null and is refused below, as is an id that is zero or does not parse.
            var list = fields.TryGetProperty(group, out var array) && array.ValueKind == JsonValueKind.Array && array.GetArrayLength() > 0
                ? array[0].GetString()
                : null;
            return list is not null && Id128.TryParse(list, out var id) && !id.IsZero
                ? id
                : throw new InvalidDataException($"{assetPath}: {group} needs a sub-scene id for the generated files");
        })];
    }
}
