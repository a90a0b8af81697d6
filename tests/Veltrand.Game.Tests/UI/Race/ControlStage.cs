using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Game.Tests.UI.Race;

/// <summary>A headless host with one root canvas; pointers are scripted (pixels, y up) and frames run at 1/60 s.</summary>
public sealed class ControlStage : IDisposable
{
    public ControlStage(float width = 1280, float height = 720)
    {
        Host = new GameHost(new SceneLibrary(null), Input);
        Host.Ui.ScreenSize = new Vector2(width, height);
        Host.Ui.Events.UseMouse = false;
        Host.Scenes.CreateScene("ui");
        Root = Host.Scenes.CreateObject("Canvas");
        Root.AddComponent<RectTransform>();
        Root.AddComponent<Canvas>();
    }

    public ScriptedInputBackend Input { get; } = new();

    public GameHost Host { get; }

    public SceneObject Root { get; }

    /// <summary>An element under the canvas; stretched over it unless a size is given. Hit by pointers when <paramref name="hit"/>.</summary>
    public RectTransform Element(string name, Vector2? size = null, Vector2? position = null, bool hit = true, SceneObject? parent = null)
    {
        var rect = (parent ?? Root).CreateChild(name).AddComponent<RectTransform>();
        if (size is { } s)
        {
            rect.SizeDelta = s;
            rect.AnchoredPosition = position ?? Vector2.Zero;
        }
        else
        {
            rect.Stretch();
        }

        if (hit)
        {
            rect.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        }

        return rect;
    }

    public void Frame() => Host.RunFrame(1.0 / 60);

    /// <summary>Sets pointer <paramref name="id"/> and runs a frame.</summary>
    public void Pointer(int id, Vector2 at, bool pressed)
    {
        Host.Ui.Events.SetPointer(id, at, pressed);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
