using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tests.UI;

/// <summary>A host with one root canvas of the reference resolution, and helpers to add elements; pointers are scripted.</summary>
public sealed class UiStage : IDisposable
{
    public UiStage(float width = 1280, float height = 720, IInputBackend? input = null)
    {
        Host = new GameHost(new SceneLibrary(null), input);
        Host.Ui.ScreenSize = new Vector2(width, height);
        Host.Ui.Events.UseMouse = false;
        Host.Scenes.CreateScene("ui");
        Root = Host.Scenes.CreateObject("Canvas");
        Root.AddComponent<RectTransform>();
        Canvas = Root.AddComponent<Canvas>();
    }

    public GameHost Host { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => Host.Ui;

    public EventSystem Events => Host.Ui.Events;

    /// <summary>Canvas units to pixels.</summary>
    public float Scale => Host.Ui.ScreenSize.X / 2400f;

    public static RectTransform Element(SceneObject parent, string name, Vector2 size, Vector2? position = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rect = parent.CreateChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        return rect;
    }

    public static T With<T>(RectTransform rect)
        where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>Runs one frame: events, components, then layout.</summary>
    public void Frame() => Host.RunFrame(1.0 / 60);

    /// <summary>Moves pointer 0 to <paramref name="at"/> (pixels, y up), pressed or not, and runs a frame.</summary>
    public void Pointer(Vector2 at, bool pressed, int id = 0)
    {
        Events.SetPointer(id, at, pressed);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
