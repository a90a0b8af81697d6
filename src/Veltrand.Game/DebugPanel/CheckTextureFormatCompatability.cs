using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Writes into its text whether the renderer can use textures of two 16-bit float channels (red and green).</summary>
public sealed class CheckTextureFormatCompatability : Component
{
    public const string Supported = "Supports RGHalf";
    public const string NotSupported = "no";

    [SerializeField]
    private TextElement? _text = null;

    protected override void Start()
    {
        var text = _text ?? GetComponent<TextElement>();
        if (text != null)
        {
            text.Text = SceneObject.Manager.Rendering.SupportsTwoChannelHalfFloatTextures ? Supported : NotSupported;
        }
    }
}
