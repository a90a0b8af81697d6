using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.UI.UIBase;

/// <summary>
/// The data of one view: its kind, the template that opens it (a scene template name, its root carrying the view's
/// <see cref="BehaviourView"/>), whether it pauses the game while open, the garage flags and the views opened with
/// it. Views are matched by configuration identity, never by name.
/// </summary>
public class UIViewConfig : DataObject
{
    [JsonConverter(typeof(JsonStringEnumConverter<UIViewType>))]
    public UIViewType UIViewType;

    /// <summary>The template's name in the scene library ("ui/WarningPopup").</summary>
    public string ViewAsset = string.Empty;

    public bool Modal;

    public bool DisableInteractiveGarage;

    public bool ResetGarageCamera;

    /// <summary>Views opened together with this one, one frame after it; kept open when this screen opens.</summary>
    public DataId<UIViewConfig>[]? SharedWidgets;

    public bool IsHomeScreen;

    /// <summary>True only on the runtime configuration of the initial screen.</summary>
    [JsonIgnore]
    public virtual bool IsInitialScreen => false;

    /// <summary>Popup 20, Screen 5, Panel 10, HUD 4, Item 30.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Any other kind value.</exception>
    [JsonIgnore]
    public int SortingOrder => SortingOrderOf(UIViewType);

    public static int SortingOrderOf(UIViewType type) => type switch
    {
        UIViewType.Popup => 20,
        UIViewType.Screen => 5,
        UIViewType.Panel => 10,
        UIViewType.HUD => 4,
        UIViewType.Item => 30,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown view type"),
    };

    /// <summary>Whether <paramref name="config"/> is listed in <see cref="SharedWidgets"/>.</summary>
    public bool SharesWith(UIViewConfig config)
    {
        if (SharedWidgets == null)
        {
            return false;
        }

        foreach (var entry in SharedWidgets)
        {
            if (ReferenceEquals(entry.Asset, config))
            {
                return true;
            }
        }

        return false;
    }
}
