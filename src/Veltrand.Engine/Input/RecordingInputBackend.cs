namespace Veltrand.Engine.Input;

/// <summary>Passes another backend's input on and keeps a copy of every frame, for a <see cref="ScriptedInputBackend"/> to replay.</summary>
public sealed class RecordingInputBackend(IInputBackend inner) : IInputBackend
{
    private readonly List<InputSnapshot> _frames = [];

    /// <summary>One snapshot per read, in order. Grows by one snapshot a frame: record bounded runs.</summary>
    public IReadOnlyList<InputSnapshot> Frames => _frames;

    public void Read(InputSnapshot snapshot)
    {
        inner.Read(snapshot);
        var copy = new InputSnapshot();
        snapshot.CopyTo(copy);
        _frames.Add(copy);
    }
}
