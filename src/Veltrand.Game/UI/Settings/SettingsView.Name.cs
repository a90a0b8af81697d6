using Veltrand.Core.l10n;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Settings;

public partial class SettingsView
{
    // The name is the player's own text: it shows literally, markup included, here and in the field.
    private void AwakeName()
    {
        _editNameButton?.OnClick.AddListener(EditName);
        _nameInput?.OnEndEdit.AddListener(CompleteNameEdit);
        if (_playerName != null)
        {
            _playerName.RichText = false;
        }

        if (_nameInput?.TextComponent is { } field)
        {
            field.RichText = false;
        }
    }

    private void StartName()
    {
        _nameInput?.SceneObject.SetActive(false);
        ShowName(_player?.PlayerName ?? string.Empty);
    }

    /// <summary>Opens the name field with the name in it, ready to type.</summary>
    public void EditName()
    {
        if (_nameInput == null)
        {
            return;
        }

        _nameInput.SetTextWithoutNotify(_player?.PlayerName ?? string.Empty);
        _playerName?.SceneObject.SetActive(false);
        _nameInput.SceneObject.SetActive(true);
        _nameInput.ActivateInputField();
    }

    // Enter completes; Escape ends the edit with the old name, which completes as no change.
    private void CompleteNameEdit(string name)
    {
        var limit = GameSettings.Instance?.PlayerNameLength ?? int.MaxValue;
        if (string.IsNullOrEmpty(name) || name.Length > limit)
        {
            return;
        }

        ShowName(name);
        _player?.SetPlayerName(name);
        _nameInput?.SceneObject.SetActive(false);
        _playerName?.SceneObject.SetActive(true);
    }

    private void ShowName(string name)
    {
        if (_playerName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerName, "{0}cd", name);
        }
    }
}
