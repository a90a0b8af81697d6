/*
 * Replaces a damaged "save.bin" with one backup per call, without checking that backup itself: the
 * loop in LoadAsync decodes the result and calls again if it is damaged too. Backup0 is tried
 * before Backup1, and with neither left the save is deleted.
 */
using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.SaveSystem;

public sealed partial class SaveManager
{
    /// <summary>
    /// One restore step: after the player's OK when a restore box is in the scenes, the newest remaining backup
    /// replaces "save.bin" (each backup is used once). The damaged file is kept in "damaged" first.
    /// </summary>
    private async Task RestoreSave()
    {
        if (FindRestoreBox() is { } box)
        {
            // The load resumes outside the button's listener call, and TrySetResult lets a second
            // OK pass without an exception.
            var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            box.OnOk.AddListener(() => confirmed.TrySetResult());
            box.Show();
            await confirmed.Task;
        }

        var kept = _folder.KeepDamaged(SaveFolder.SaveFile, _clock.Time.TimeOffset);
        Log.Warning("[save] the damaged save is kept as " + kept);
        if (_folder.Exists(SaveFolder.Backup0))
        {
            // Copied rather than moved, so Backup0 exists until the new save is in place. Backup1
            // then takes its place, ready for a further call.
            _folder.Copy(SaveFolder.Backup0, SaveFolder.SaveFile);
            if (_folder.Exists(SaveFolder.Backup1))
            {
                _folder.Move(SaveFolder.Backup1, SaveFolder.Backup0);
            }
            else
            {
                _folder.Delete(SaveFolder.Backup0);
            }

            Log.Info("[save] restored save.back0");
        }
        else if (_folder.Exists(SaveFolder.Backup1))
        {
            _folder.Copy(SaveFolder.Backup1, SaveFolder.SaveFile);
            _folder.Delete(SaveFolder.Backup1);
            Log.Info("[save] restored save.back1");
        }
        else
        {
            // With the file gone, the loop in LoadAsync ends with an empty document.
            _folder.Delete(SaveFolder.SaveFile);
            Log.Warning("[save] no backup left: starting from the defaults");
        }
    }

    /// <summary>
    /// Inactive boxes count as well, because RestoreSave shows the box itself.
    /// </summary>
    private RestoreSaveBox? FindRestoreBox()
    {
        if (_scenes == null)
        {
            return null;
        }

        var boxes = new List<RestoreSaveBox>();
        _scenes.FindComponents(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            if (!box.IsDestroying && !box.IsDestroyed)
            {
                return box;
            }
        }

        return null;
    }
}
