using System.Globalization;
using System.Numerics;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Lobby;

/// <summary>
/// The player's card on the lobby: avatar, name (shown literally, never as markup), level and the experience bar,
/// whose laid-out width stands for a whole level.
/// </summary>
public sealed class PlayerInfoWidget : Component
{
    [SerializeField]
    private Image? _playerImage = null;

    [SerializeField]
    private TextElement? _playerName = null;

    [SerializeField]
    private SceneObject? _nameFrame = null;

    [SerializeField]
    private TextElement? _playerLevel = null;

    [SerializeField]
    private RectTransform? _xpTransform = null;

    [SerializeField]
    private TextElement? _currentXp = null;

    [SerializeField]
    private TextElement? _nextXp = null;

    private float _startXpWidth;
    private float _startXpHeight;

    /// <summary>The bar's width for a whole level, as laid out.</summary>
    public float FullXpWidth => _startXpWidth;

    public SceneObject? NameFrame => _nameFrame;

    public void SetLevel(int level)
    {
        if (_playerLevel != null && UiStrings.Instance?.LevelString is { } format)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerLevel, format, level);
        }
    }

    public void SetName(string name)
    {
        if (_playerName != null)
        {
            // A name is the player's own text: "<size=300>" must read as typed.
            _playerName.RichText = false;
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerName, "{0}cd", name);
        }
    }

    public void SetImage(AvatarData? avatar)
    {
        if (_playerImage != null)
        {
            _playerImage.Sprite = avatar?.Image ?? string.Empty;
        }
    }

    /// <summary>Experience clamped to the level's threshold; the bar fills from the previous threshold.</summary>
    public void SetXp(int xp, int maxXp, int previousLevelXp)
    {
        xp = Math.Min(xp, maxXp);
        if (_currentXp != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_currentXp, "{0}cd", xp.ToString("N0", CultureInfo.InvariantCulture));
        }

        if (_nextXp != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_nextXp, "{0}cd", "/" + maxXp.ToString("N0", CultureInfo.InvariantCulture));
        }

        if (_xpTransform != null)
        {
            var span = maxXp - previousLevelXp;
            var fraction = span > 0 ? (float)(xp - previousLevelXp) / span : 1f;
            _xpTransform.SizeDelta = new Vector2(_startXpWidth * Math.Max(0f, fraction), _startXpHeight);
        }
    }

    protected override void Awake()
    {
        if (_xpTransform != null)
        {
            _startXpWidth = _xpTransform.SizeDelta.X;
            _startXpHeight = _xpTransform.SizeDelta.Y;
        }
    }
}
