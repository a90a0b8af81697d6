using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

/// <summary>
/// The "ui-widgets" developer scene: a text field and a dropdown that log what the player chose, a picture the game
/// draws at run time, and the tutorial's dimming with its hole kept over one element as the window changes size.
/// </summary>
public sealed class UiWidgetsShowcase : Component
{
    /// <summary>The name the scene's picture goes by.</summary>
    public const string PictureName = "WidgetsPicture";

    private const int PictureSide = 64;
    private const int Square = 8;

    [SerializeField]
    private InputField? _name = null;

    [SerializeField]
    private Dropdown? _language = null;

    [SerializeField]
    private ShaderImage? _dim = null;

    [SerializeField]
    private RectTransform? _holeOver = null;

    private Texture2D? _picture;

    protected override void Start()
    {
        _name?.OnEndEdit.AddListener(text => Log.Info($"[ui] Widgets: name '{text}'"));
        _language?.OnValueChanged.AddListener(i => Log.Info($"[ui] Widgets: language {i} '{_language.Options[i]}'"));

        // A checker board stands in for a map the game draws.
        _picture = new Texture2D(PictureSide, PictureSide) { Name = PictureName };
        for (var y = 0; y < PictureSide; y++)
        {
            for (var x = 0; x < PictureSide; x++)
            {
                _picture[x, y] = ((x / Square) + (y / Square)) % 2 == 0 ? Color.FromBytes(0xf1, 0xc4, 0x0f) : Color.FromBytes(0x8e, 0x44, 0xad);
            }
        }

        _picture.Apply();
        SceneObject.Manager.Ui.System?.SetTexture(PictureName, _picture);
    }

    // The hole follows its element in screen fractions, as the tutorial's does.
    protected override void LateUpdate()
    {
        if (_dim == null || _holeOver == null || SceneObject.Manager.Ui.System is not { ScreenSize: { X: > 0f, Y: > 0f } screen })
        {
            return;
        }

        var bounds = _holeOver.ScreenBounds();
        _dim.SetVector("_HoleCenter", new Vector4(bounds.Center / screen, 0f, 0f));
        _dim.SetVector("_HoleSize", new Vector4(new Vector2(bounds.Width, bounds.Height) / screen, 0f, 0f));
    }

    protected override void OnDestroy()
    {
        SceneObject.Manager.Ui.System?.SetTexture(PictureName, null);
        _picture?.Release();
    }
}
