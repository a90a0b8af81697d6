namespace Veltrand.Engine.Input;

/// <summary>
/// Input from a script instead of a window: each read copies <see cref="Next"/>, which the caller edits between
/// frames, or plays back recorded frames one per read when made from a recording.
/// Typed text of <see cref="Next"/> is read once. Headless runs, tests and replays use it.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly IReadOnlyList<InputSnapshot>? _frames;

    public ScriptedInputBackend()
    {
    }

    /// <summary>Plays <paramref name="frames"/> back, one per read; after the last one nothing is held.</summary>
    public ScriptedInputBackend(IReadOnlyList<InputSnapshot> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _frames = frames;
    }

    /// <summary>What the next read reports, when not playing back frames.</summary>
    public InputSnapshot Next { get; } = new();

    /// <summary>Reads so far.</summary>
    public int Reads { get; private set; }

    public void Read(InputSnapshot snapshot)
    {
        if (_frames == null)
        {
            Next.CopyTo(snapshot);
            Next.ClearTyped();
        }
        else if (Reads < _frames.Count)
        {
            _frames[Reads].CopyTo(snapshot);
        }

        Reads++;
    }
}
