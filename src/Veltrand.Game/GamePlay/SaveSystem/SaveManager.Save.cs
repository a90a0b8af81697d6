using System.Buffers;
using System.Text;
using System.Text.Json;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.SaveSystem;

public sealed partial class SaveManager
{
    /// <summary>How long quitting waits for a write under way before it writes anyway (a new temporary file each).</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private readonly ArrayBufferWriter<byte> _document = new(64 * 1024);
    private readonly Utf8JsonWriter _documentWriter = new(Stream.Null, SaveRecord.WriterOptions);

    /// <summary>The whole save document: every participant's record in list order.</summary>
    public string BuildDocument() => Encoding.UTF8.GetString(BuildDocumentUtf8());

    // One buffer and one writer for every save: the document is built in place, as UTF-8.
    private ReadOnlySpan<byte> BuildDocumentUtf8()
    {
        _document.ResetWrittenCount();
        _documentWriter.Reset(_document);
        _documentWriter.WriteStartObject();
        foreach (var persistent in _persistents)
        {
            _documentWriter.WritePropertyName(persistent.DataKey);
            SaveRecord.Write(_documentWriter, persistent.GetDataObject(true));
        }

        _documentWriter.WriteEndObject();
        _documentWriter.Flush();
        return _document.WrittenSpan;
    }

    /// <summary>
    /// A triggered save: waits one frame, then builds and writes in the background. A request that comes while
    /// one runs is written once that one ends.
    /// </summary>
    public async Task SaveAsync()
    {
        if (!_loaded)
        {
            return;
        }

        // Requests of one frame are one save: it is built after all of them.
        if (_waitingForFrame)
        {
            return;
        }

        _waitingForFrame = true;
        try
        {
            await MainThread.NextFrame();
        }
        finally
        {
            _waitingForFrame = false;
        }

        if (_saving)
        {
            _dirty = true;
            return;
        }

        _saving = true;
        try
        {
            do
            {
                _dirty = false;
                if (TryBuild() is { } bytes)
                {
                    try
                    {
                        _writeTask = _folder.WriteAsync(SaveFolder.SaveFile, bytes);
                        await _writeTask;
                        WritesCompleted++;
                        NotifyWritten();
                    }
                    catch (Exception e)
                    {
                        Log.Exception("[save] the save could not be written: " + e.Message, e);
                    }
                }
            }
            while (_dirty);
        }
        finally
        {
            _saving = false;
        }
    }

    /// <summary>The save at quit and on focus loss: waits for a write under way, then writes at once.</summary>
    public void SaveNow()
    {
        if (!_loaded)
        {
            return;
        }

        if (!_writeTask.IsCompleted)
        {
            try
            {
                _writeTask.Wait(QuitWait);
            }
            catch (AggregateException)
            {
                // Its failure is logged by the save that started it.
            }
        }

        if (TryBuild() is not { } bytes)
        {
            return;
        }

        try
        {
            _folder.Write(SaveFolder.SaveFile, bytes);
            WritesCompleted++;
            _dirty = false;
            NotifyWritten();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception("[save] the save could not be written: " + e.Message, e);
        }
    }

    // Every participant hears of a written file: what it handed to the last build is on disk now.
    private void NotifyWritten()
    {
        foreach (var persistent in _persistents)
        {
            try
            {
                persistent.OnWritten();
            }
            catch (Exception e)
            {
                Log.Exception($"[save] '{persistent.DataKey}' failed after a write: " + e.Message, e);
            }
        }
    }

    private byte[]? TryBuild()
    {
        try
        {
            Directory.CreateDirectory(_folder.Path);
            return SaveFileFormat.Encode(BuildDocumentUtf8(), _integrity ?? _integrityText());
        }
        catch (Exception e)
        {
            Log.Exception("[save] the save could not be built: " + e.Message, e);
            return null;
        }
    }

    private void SubscribeTriggers()
    {
        Trigger<PlayerStateChangedGameEvent>();
        Trigger<ClientSettingsChangedGameEvent>();
        Trigger<OffersChangedGameEvent>();
        Trigger<PlayerAddedCarGameEvent>();
        Trigger<PlayerCarUpgradeActivatedGameEvent>();
        Trigger<PlayerAddedRewardGameEvent>();
        Trigger<PlayerAddedCarUpgradeGameEvent>();
        Trigger<PlayerPropMovedGameEvent>();
        Trigger<PlayerCarPropMovedGameEvent>();
        Trigger<RaceMapsLoadingStartedGameEvent>();
        Trigger<InputMethodChangedGameEvent>();
        Trigger<PlayerNameChangedGameEvent>();
        Trigger<TournamentFinishedGameEvent>();
        Trigger<CongratulationsChangedGameEvent>();
        Trigger<CarUnitLeveledUpGameEvent>();
        Trigger<CarUnitPartInstalledGameEvent>();

        Action onLanguage = () => SaveAsync().Forget();
        LocalizationManager.Events.LanguageChanged += onLanguage;
        _subses += () => LocalizationManager.Events.LanguageChanged -= onLanguage;
        if (_lifecycle is { } lifecycle)
        {
            Action onQuit = SaveNow;
            Action<bool> onFocus = hasFocus =>
            {
                if (!hasFocus)
                {
                    SaveNow();
                }
            };
            lifecycle.Quitting += onQuit;
            lifecycle.FocusChanged += onFocus;
            _subses += () => lifecycle.Quitting -= onQuit;
            _subses += () => lifecycle.FocusChanged -= onFocus;
        }
    }

    private void Trigger<T>()
        where T : GameEvent => _subses += _eventListener.Subscribe<T>(_ => SaveAsync().Forget());
}
