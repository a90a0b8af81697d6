using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Entities;

/// <summary>Sizes fixed when a world is created.</summary>
public sealed record WorldOptions
{
    /// <summary>The most entities alive (or reserved by command buffers) at once.</summary>
    public int MaxEntities { get; init; } = 1 << 16;

    /// <summary>Fixed steps per second (60).</summary>
    public int FixedStepsPerSecond { get; init; } = 60;

    /// <summary>The fixed step in seconds, as systems see it.</summary>
    public float FixedDeltaTime => 1f / FixedStepsPerSecond;

    /// <summary>
    /// How many fixed steps one frame may run to catch up with real time; time beyond that is dropped, so a
    /// long stall slows the simulation down instead of freezing the next frames.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Component names, blobs and scene files for sub-scenes and templates; null when the world loads no content.</summary>
    public EntityContent? Content { get; init; }

    /// <summary>The input devices the world's systems read (the host's); null reads nothing.</summary>
    public InputDevices? Input { get; init; }

    /// <summary>Where sub-scene and template files are read and parsed: the thread pool, or inline in tests, headless runs and replays.</summary>
    public BackgroundWork Work { get; init; } = BackgroundWork.ThreadPool;
}
