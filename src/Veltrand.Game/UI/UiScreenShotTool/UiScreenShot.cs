using System.Numerics;
using StbImageWriteSharp;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UiScreenShotTool;

/// <summary>
/// A developers' tool: renders one interface rectangle with its children alone, at its own size, into a PNG file of
/// the screenshots folder. Requests queue and are captured one at a time, on a copy placed on the scenes'
/// <see cref="UiScreenShotEnvironment"/>, while the frames run. Process-wide; main thread only.
/// </summary>
public static class UiScreenShot
{
    private const string Tag = "[UiScreenShot]";

    private static Queue<Request>? s_captureQueue;
    private static string? s_savePath;
    private static UiScreenShotEnvironment? s_shotEnvironment;

    /// <summary>
    /// The folder the pictures go to: "Screenshots" under the user's profile folder unless set; made when the first
    /// picture is written.
    /// </summary>
    public static string SaveFolder
    {
        get => s_savePath ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Screenshots");
        set => s_savePath = Path.GetFullPath(value);
    }

    /// <summary>The captures waiting, the one in progress first.</summary>
    public static int Pending => s_captureQueue?.Count ?? 0;

    /// <summary>Runs when the game loads: forgets every waiting capture.</summary>
    public static void Init()
    {
        s_captureQueue ??= new Queue<Request>();
        s_captureQueue.Clear();
    }

    /// <summary>
    /// Queues a capture of <paramref name="rectTransform"/> into "<paramref name="fileName"/>.png" after
    /// <paramref name="delay"/> seconds of game time; returns at once. Refused, with an error logged, before the
    /// frames start or after they end, and for a name that is not a plain file name.
    /// </summary>
    public static void MakeScreenShot(string fileName, RectTransform rectTransform, float delay)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        if (rectTransform.SceneObject.IsDestroyed || !rectTransform.SceneObject.Manager.Loop.IsRunning)
        {
            Log.Error($"{Tag} can not be called outside of play mode.");
            return;
        }

        // The name becomes a path: one that climbs out of the folder or names another is never written.
        if (!IsPlainFileName(fileName))
        {
            Log.Error($"{Tag} refused screenshot name [{fileName}]: not a plain file name");
            return;
        }

        if (s_shotEnvironment is null or { SceneObject.IsDestroyed: true })
        {
            s_shotEnvironment = rectTransform.SceneObject.Manager.FindComponent<UiScreenShotEnvironment>();
        }

        s_captureQueue ??= new Queue<Request>();
        var request = new Request(fileName, rectTransform, delay);
        s_captureQueue.Enqueue(request);
        if (s_captureQueue.Count == 1)
        {
            Start(request);
        }
    }

    /// <summary>Where "<paramref name="fileName"/>.png" goes; makes the folder when missing.</summary>
    /// <exception cref="ArgumentException">Not a plain file name.</exception>
    public static string GetPath(string fileName)
    {
        if (!IsPlainFileName(fileName))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        }

        Directory.CreateDirectory(SaveFolder);
        return Path.Combine(SaveFolder, fileName + ".png");
    }

    /// <summary>A name of one file in one folder: not empty, no folder separator, no "." or "..", nothing a file name cannot hold.</summary>
    public static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName is not ("." or "..")
        && fileName.IndexOfAny(['/', '\\', ':']) < 0
        && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !fileName.Any(char.IsControl);

    private static void Start(Request request)
    {
        if (s_shotEnvironment is null or { SceneObject.IsDestroyed: true })
        {
            // It stays at the head: the captures behind it wait until the queue is emptied.
            Log.Error($"{Tag} missing object with screen shot environment.");
            return;
        }

        _ = Run(request, s_shotEnvironment);
    }

    private static async Task Run(Request request, UiScreenShotEnvironment environment)
    {
        SceneObject? copy = null;
        try
        {
            if (request.Delay > 0f)
            {
                await MainThread.Delay(TimeSpan.FromSeconds(request.Delay), environment.GetDestroyToken());
            }

            var source = request.Rect;
            var width = (int)source.SizeDelta.X;
            var height = (int)source.SizeDelta.Y;
            if (width < 1 || height < 1 || source.SceneObject.IsDestroyed)
            {
                Log.Error($"{Tag} can not capture [{request.FileName}]: {width} × {height} pixels of a rectangle {(source.SceneObject.IsDestroyed ? "destroyed" : "with no area")}");
                return;
            }

            copy = source.SceneObject.Manager.Instantiate(source.SceneObject, environment.Root.SceneObject);
            copy.Name = "ScreenShot [" + request.FileName + "]";
            KeepTexts(copy);
            copy.SetActive(true);
            var placed = copy.GetComponent<RectTransform>()!;
            placed.AnchorMin = new Vector2(0.5f);
            placed.AnchorMax = new Vector2(0.5f);

            // Centred whatever its pivot: a widget pinned by a corner would otherwise hang off the picture.
            placed.Pivot = new Vector2(0.5f);
            placed.AnchoredPosition = Vector2.Zero;

            Log.Info($"{Tag}capture");
            var capture = await environment.Capture(width, height).Completion;
            Log.Info($"{Tag} end capture");
            Log.Info($"[{nameof(UiScreenShot)}] on complete [{nameof(Save)}]");
            Save(request.FileName, capture);
        }
        catch (OperationCanceledException)
        {
            Log.Error($"{Tag} capture of [{request.FileName}] dropped: the screen shot environment is gone");
        }
        catch (Exception e)
        {
            Log.Exception($"{Tag} capture of [{request.FileName}] failed: {e.Message}", e);
        }
        finally
        {
            copy?.Destroy();
            Next(request);
        }
    }

    // A copy keeps the texts its original shows: looked up again, a text would lose the arguments set at run time.
    private static void KeepTexts(SceneObject copy)
    {
        var texts = new List<LocalizedText>();
        copy.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            text.Enabled = false;
        }
    }

    private static void Save(string fileName, UiCapture capture)
    {
        if (capture.Pixels is not { } pixels)
        {
            Log.Error($"{Tag} capture of [{fileName}] failed: {capture.Error}");
            return;
        }

        var path = GetPath(fileName);
        try
        {
            using (var stream = File.Create(path))
            {
                new ImageWriter().WritePng(pixels, capture.Width, capture.Height, ColorComponents.RedGreenBlueAlpha, stream);
            }

            Log.Info($"{Tag} save screenshot [{fileName}] to [{path}]");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Tag} can not write screenshot [{fileName}] to [{path}]: {e.Message}");
        }
    }

    // A capture that ended starts the next one, unless the queue was emptied meanwhile.
    private static void Next(Request finished)
    {
        if (s_captureQueue is not { Count: > 0 } queue || queue.Peek() != finished)
        {
            return;
        }

        queue.Dequeue();
        if (queue.Count > 0)
        {
            Start(queue.Peek());
        }
    }

    private sealed class Request(string fileName, RectTransform rect, float delay)
    {
        public string FileName { get; } = fileName;

        public RectTransform Rect { get; } = rect;

        public float Delay { get; } = delay;
    }
}
