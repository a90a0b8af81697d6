/*
 * Checks that device preferences persist to one file, keep a single kind of value per key, and
 * recover from a file they can't read. Tests write through one DevicePreferences and read through
 * a second one on the same path, so what they compare has been on disk.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Application;

public sealed class DevicePreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => Path.Combine(_folder.Path, DevicePreferences.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_restart_and_the_folder_holds_no_temporary_files()
    {
        var first = new DevicePreferences(PrefsPath);
        first.SetString("language", "de");
        first.SetInt("QualityPresetIndex", 2);
        first.SetFloat("volume", 0.25f);
        // JSON has no number literal for NaN, so this value shows that the file format can still
        // carry it.
        first.SetFloat("odd", float.NaN);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // Nothing was saved or disposed explicitly, so the setters and DeleteKey must have written
        // the file themselves.
        var second = new DevicePreferences(PrefsPath);

        Assert.Equal(("de", 2, 0.25f), (second.GetString("language"), second.GetInt("QualityPresetIndex"), second.GetFloat("volume")));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.False(second.HasKey("gone"));
        Assert.False(second.WasDamaged);
        Assert.Equal(new[] { DevicePreferences.FileName }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_other_kinds_read_as_the_default()
    {
        var prefs = new DevicePreferences(null);
        prefs.SetString("k", "text");
        // Storing an int drops the string under the same key, so GetString falls back to its
        // default.
        prefs.SetInt("k", 7);

        Assert.Equal((7, "fallback", 1.5f), (prefs.GetInt("k"), prefs.GetString("k", "fallback"), prefs.GetFloat("k", 1.5f)));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("k"));
    }

    /// <summary>
    /// The cases are cut-off JSON, an empty file, valid JSON that is not an object, a value of the
    /// wrong kind, and binary text.
    /// </summary>
    [Theory]
    [InlineData("{ \"strings\": { \"language\": ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"QualityPresetIndex\": \"high\" } }")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_reported_kept_aside_and_replaced_by_a_sound_one(string damaged)
    {
        File.WriteAllText(PrefsPath, damaged);
        var sink = new CapturingLogSink();
        using (Log.BeginScope(sink))
        {
            // The file is read in the constructor, so the log scope has to be open by now to catch
            // the error.
            var prefs = new DevicePreferences(PrefsPath);

            Assert.True(prefs.WasDamaged);
            Assert.False(prefs.HasKey("language"));
            prefs.SetString("language", "fr");
        }

        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith($"[prefs] damaged preferences file {PrefsPath}", StringComparison.Ordinal));
        // The unreadable text is kept unchanged under the added suffix, while SetString has
        // written a new file at the usual path.
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".damaged"));
        var reloaded = new DevicePreferences(PrefsPath);
        Assert.False(reloaded.WasDamaged);
        Assert.Equal("fr", reloaded.GetString("language"));
    }
}
