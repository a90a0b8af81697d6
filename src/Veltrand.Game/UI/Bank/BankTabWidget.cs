/*
 * Holds a bank tab's type and look, which BankView.OpenTab switches by calling SetActive with true
 * where Type matches the opened tab.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.Bank;

/// <summary>A tab of the bank: active, its background shows and its button is off; inactive, the text dims.</summary>
public sealed class BankTabWidget : Component
{
    [SerializeField]
    private TabType _type = TabType.Coins;

    [SerializeField]
    private Graphic? _background = null;

    [SerializeField]
    private TextElement? _tabText = null;

    [SerializeField]
    private Button? _tabButton = null;

    public enum TabType
    {
        Offers = 0,
        Coins = 1,
        Money = 2,
        Boxes = 3,
    }

    public TabType Type => _type;

    public Button? Button => _tabButton;

    public bool IsActive { get; private set; }

    /// <summary>
    /// Changes the look alone; BankView shows or hides the whole tab through its SceneObject.
    /// </summary>
    public void SetActive(bool isActive)
    {
        IsActive = isActive;
        if (_tabButton != null)
        {
            // The open tab's button is off, so pressing it cannot rebuild the same row.
            _tabButton.Interactable = !isActive;
        }

        if (_background != null)
        {
            var c = _background.Color;
            // Replacing alpha alone keeps the label's and background's own colours across
            // switches.
            _background.Color = c with { A = isActive ? 1f : 0f };
        }

        if (_tabText != null)
        {
            var c = _tabText.Color;
            _tabText.Color = c with { A = isActive ? 1f : 0.3f };
        }
    }
}
