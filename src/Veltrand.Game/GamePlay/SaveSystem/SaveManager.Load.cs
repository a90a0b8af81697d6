/*
 * Brings the save file into the participants and opens the manager for saving. LoadAsync loops
 * over decoding and RestoreSave until a file verifies or none is left, then feeds the records to
 * the participants one after another. Only then does it rotate the backups, set _loaded and
 * subscribe the triggers. An exception on the way out leaves _loaded false, and with it SaveAsync
 * and SaveNow do nothing.
 */
using System.Text.Json;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.SaveSystem.GameEvents;

namespace Veltrand.GamePlay.SaveSystem;

public sealed partial class SaveManager
{
    /// <summary>
    /// The load: verify "save.bin" (restoring backups while it is damaged), apply every record in participant
    /// order, run the after-load steps, rotate the backups, announce the load and subscribe the save triggers.
    /// </summary>
    private async Task LoadAsync(bool sync)
    {
        if (_loaded)
        {
            Log.Error("[save] Save already loaded");
            return;
        }

        // Read once: the build values are looked up afresh on every read.
        var integrity = _integrity = _integrityText();
        _folder.RemoveStrayTemporaryFiles();
        var document = string.Empty;
        var restored = false;
        // Ends because each RestoreSave uses up a backup or deletes the save. With all three files
        // damaged, Decode fails three times, the third restore deletes "save.bin", and the
        // document stays empty.
        while (_folder.Exists(SaveFolder.SaveFile))
        {
            var text = sync ? _folder.ReadText(SaveFolder.SaveFile) : await _folder.ReadTextAsync(SaveFolder.SaveFile);
            try
            {
                document = SaveFileFormat.Decode(text, integrity);
                break;
            }
            catch (LoadException e)
            {
                Log.Error("[save] load error. Try restore save: " + e.Message);
                restored = true;
                await RestoreSave();
            }
        }

        using (var parsed = document.Length == 0 ? null : ParseDocument(document))
        {
            var root = parsed?.RootElement;
            foreach (var persistent in _persistents)
            {
                // A participant without a record still gets an empty one, so its load steps run on
                // a first start too.
                var record = root is { } map && map.TryGetProperty(persistent.DataKey, out var value) ? value.GetRawText() : string.Empty;
                var obj = persistent.GetDataObject(false);
                SaveRecord.Apply(record, obj);
                await persistent.OnDataLoadedAsync(obj);
            }
        }

        _restored = restored;
        await AsyncTasks.WhenAll(_persistents.Select(p => p.OnAfterLoad()).ToList());

        // Backup0 must move on before it is overwritten: save C, backups B and A become backups C
        // and B. After a restore the backups stay as RestoreSave left them.
        if (!_restored && _folder.Exists(SaveFolder.SaveFile))
        {
            if (_folder.Exists(SaveFolder.Backup0))
            {
                Log.Info("[save] Make save backup1");
                _folder.Copy(SaveFolder.Backup0, SaveFolder.Backup1);
            }

            Log.Info("[save] Make save backup0");
            _folder.Copy(SaveFolder.SaveFile, SaveFolder.Backup0);
        }

        _restored = false;
        // Set before the event and the triggers, since a save requested earlier is ignored.
        _loaded = true;
        _eventSender.SendEmptyEvent<SaveLoadedGameEvent>();
        SubscribeTriggers();
    }

    private static JsonDocument ParseDocument(string document)
    {
        var parsed = JsonDocument.Parse(document);
        if (parsed.RootElement.ValueKind != JsonValueKind.Object)
        {
            parsed.Dispose();
            throw new InvalidDataException("[save] the save document is not a JSON object");
        }

        return parsed;
    }
}
