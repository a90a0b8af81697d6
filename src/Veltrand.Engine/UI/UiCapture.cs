namespace Veltrand.Engine.UI;

/// <summary>
/// One picture of an offscreen canvas (<see cref="Canvas.Offscreen"/>), asked for with <see cref="UiSystem.Capture"/>:
/// the canvas's tree laid out alone on a <see cref="Width"/> × <see cref="Height"/> target at scale 1 (a canvas unit
/// is a pixel) at the end of the next frame, drawn by the renderer after that frame on a transparent background and
/// read back as 8-bit RGBA, top row first. <see cref="Completion"/> ends on the main thread's next pump. Main thread only.
/// </summary>
public sealed class UiCapture
{
    private readonly TaskCompletionSource<UiCapture> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal UiCapture(Canvas canvas, int width, int height)
    {
        Canvas = canvas;
        Width = width;
        Height = height;
    }

    public Canvas Canvas { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The canvas's quads on the target, as of the layout that took it; in target pixels, y up.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary><see cref="Width"/> × <see cref="Height"/> × 4 bytes, RGBA, top row first; null until drawn or when it failed.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Why no picture came, or null.</summary>
    public string? Error { get; private set; }

    public bool IsDone => _done.Task.IsCompleted;

    /// <summary>Finishes with this capture once drawn or failed (see <see cref="Error"/>); it never faults.</summary>
    public Task<UiCapture> Completion => _done.Task;

    /// <summary>The renderer drew it into <paramref name="rgba"/> (<see cref="Pixels"/>' layout); a second call does nothing.</summary>
    /// <exception cref="ArgumentException">Not <see cref="Width"/> × <see cref="Height"/> × 4 bytes.</exception>
    public void Complete(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"a {Width} × {Height} capture takes {Width * Height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        if (!IsDone)
        {
            Pixels = rgba;
            _done.SetResult(this);
        }
    }

    /// <summary>No picture can come, for <paramref name="reason"/>; a second call, or one after <see cref="Complete"/>, does nothing.</summary>
    public void Fail(string reason)
    {
        if (!IsDone)
        {
            Error = reason;
            _done.SetResult(this);
        }
    }
}
