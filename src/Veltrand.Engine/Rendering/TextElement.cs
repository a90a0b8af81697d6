using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// One line (or several, split at '\n') of text drawn over the picture: in screen space at a fraction of the
/// window, or at the object's world position. <see cref="Text"/> may change at any time on the main thread;
/// the renderer draws what it holds when the frame is drawn. Localization drives it through <see cref="Text"/>
/// and <see cref="Font"/>.
/// </summary>
public class TextElement : Component
{
    private string _text = string.Empty;

    /// <summary>The text shown; null becomes empty.</summary>
    [SerializeField]
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
            {
                return;
            }

            _text = value;
            Version++;
        }
    }

    /// <summary>Name of the font to draw with; empty for the renderer's default font.</summary>
    [SerializeField]
    public string Font { get; set; } = string.Empty;

    /// <summary>Letter height in pixels at a window height of 720 (scaled with the window).</summary>
    [SerializeField]
    public float FontSize { get; set; } = 24f;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public TextSpace Space { get; set; } = TextSpace.Screen;

    /// <summary>For screen text: the position as a fraction of the window, (0, 0) top-left, (1, 1) bottom-right.</summary>
    [SerializeField]
    public Vector2 ScreenPosition { get; set; }

    [SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Goes up by one whenever <see cref="Text"/> changes, so a renderer can cache its layout.</summary>
    public int Version { get; private set; }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Texts.Set(this, live);
}
