using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Scenes;

/// <summary>A frame loop with a scene manager and one open scene; frames last exactly one fixed step.</summary>
public sealed class SceneHost : IDisposable
{
    public SceneHost(SceneLibrary? library = null)
    {
        Manager = new SceneManager(Loop, library) { Work = BackgroundWork.Inline };
        Scene = Manager.CreateScene("test");
        Recorder.CurrentJournal = Journal;
    }

    public FrameLoop Loop { get; } = new();

    public SceneManager Manager { get; }

    public Scene Scene { get; }

    public List<string> Journal { get; } = [];

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.RunFrame(1.0 / 60);
        }
    }

    /// <summary>A new root object with a recorder on it.</summary>
    public Recorder Record(string name)
    {
        var obj = Scene.CreateObject(name);
        return obj.AddComponent<Recorder>();
    }

    public void Dispose() => Manager.Dispose();
}
