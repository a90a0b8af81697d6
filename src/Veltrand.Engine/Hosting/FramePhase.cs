namespace Veltrand.Engine.Hosting;

/// <summary>
/// The phases of one frame, in the order <see cref="FrameLoop.RunFrame"/> runs them:
/// input, the fixed steps (none or several), update, late update, main-thread work, end of frame.
/// </summary>
public enum FramePhase
{
    /// <summary>Polls the input backend; runs before anything reads input this frame.</summary>
    Input,

    /// <summary>Once per fixed step (60 per second of scaled time); a frame runs none, one or several.</summary>
    FixedUpdate,

    /// <summary>Once per frame, after the fixed steps.</summary>
    Update,

    /// <summary>Once per frame, after every update.</summary>
    LateUpdate,

    /// <summary>Once per frame: pumps queued main-thread work (task continuations, frame waits).</summary>
    MainThreadWork,

    /// <summary>Last in the frame: deferred destruction and other clean-up before drawing.</summary>
    EndOfFrame,
}
