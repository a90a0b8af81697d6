using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.UI;

/// <summary>
/// The interface of one scene manager: first in every update the <see cref="EventSystem"/> turns pointers into
/// events; after the end-of-frame destruction the layout pass places every element under the live canvases,
/// collects the graphics in drawing order (canvases by sorting order, then the order they went live; elements in
/// hierarchy order) and builds <see cref="DrawList"/>, which is also what the next frame's hits are tested against.
/// A frame of the same shape allocates nothing. Main thread only.
/// </summary>
public sealed class UiSystem : IDisposable
{
    /// <summary>Where the event system runs in the update phase: before every scene component.</summary>
    public const int EventOrder = int.MinValue + 1;

    /// <summary>Where layout runs in the end-of-frame phase: after the destruction of the frame.</summary>
    public const int LayoutOrder = 1000;

    private static readonly Comparison<Bucket> ByDrawOrder = (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.LiveOrder.CompareTo(b.LiveOrder);

    private static SpriteLibrary? s_defaultSprites;

    private readonly SceneManager _scenes;
    private readonly List<Bucket> _bucketPool = [];
    private readonly List<UiCapture> _captureRequests = [];
    private readonly List<UiCapture> _captures = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<List<RectTransform>> _childLists = [];
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Pass _screen;
    private readonly IDisposable _events;
    private readonly IDisposable _layout;
    private int _depth;
    private UiRect? _safeArea;
    private ScreenOrientation? _orientation;

    public UiSystem(FrameLoop loop, SceneManager scenes, InputState? input = null, FontLibrary? fonts = null, SpriteLibrary? sprites = null)
    {
        _scenes = scenes;
        Fonts = fonts ?? new FontLibrary();
        Sprites = sprites ?? new SpriteLibrary();
        _screen = new Pass(DrawList, Fonts);
        Input = input;
        Events = new EventSystem(this, input);
        scenes.Ui.System = this;
        _events = loop.Register(FramePhase.Update, Events.Process, EventOrder);
        _layout = loop.Register(FramePhase.EndOfFrame, Build, LayoutOrder);
    }

    /// <summary>The screen in pixels; the window sets it every frame, headless runs keep 1280 × 720 unless told.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>
    /// The part of the screen no notch or rounded corner covers, in pixels (y up); the whole screen unless a
    /// platform sets it.
    /// </summary>
    public UiRect SafeArea
    {
        get => _safeArea ?? new UiRect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        set => _safeArea = value;
    }

    /// <summary>Goes back to the whole screen as the safe area and the orientation from the screen's shape.</summary>
    public void ResetSafeAreaForTests()
    {
        _safeArea = null;
        _orientation = null;
    }

    /// <summary>How the device is held: as set by a platform, else landscape when the screen is at least as wide as high.</summary>
    public ScreenOrientation Orientation
    {
        get => _orientation ?? (ScreenSize.X >= ScreenSize.Y ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        set => _orientation = value;
    }

    public UiDrawList DrawList { get; } = new();

    /// <summary>The live canvases and controls this system lays out.</summary>
    public UiRegistry Registry => _scenes.Ui;

    public EventSystem Events { get; }

    /// <summary>The keyboard and pointer the host polls, or null (the interface's own actions read it).</summary>
    public InputState? Input { get; }

    public FontLibrary Fonts { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>The captures laid out at the end of the last frame, for the renderer to draw (<see cref="CompleteCaptures"/>).</summary>
    public IReadOnlyList<UiCapture> PendingCaptures => _captures;

    /// <summary>Counts layout passes.</summary>
    public long Frame { get; private set; }

    /// <summary>The sprites of the system that draws <paramref name="component"/>, or of the content folder.</summary>
    public static SpriteLibrary SpritesOf(Component component) =>
        component.SceneObject.Manager.Ui.System?.Sprites ?? (s_defaultSprites ??= new SpriteLibrary());

    /// <summary>Gives the pictures that <see cref="RenderTextureImage"/>s of that name show; null forgets the name.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (texture == null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = texture;
        }
    }

    /// <summary>The picture of that name, or null.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>
    /// Asks for a <paramref name="width"/> × <paramref name="height"/> picture of the offscreen canvas on
    /// <paramref name="root"/> (see <see cref="UiCapture"/>). A canvas gone or inactive by the layout fails the capture.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="root"/> has no offscreen canvas.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public UiCapture Capture(RectTransform root, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (root.GetComponent<Canvas>() is not { Offscreen: true } canvas)
        {
            throw new ArgumentException($"'{root.SceneObject.Path}' has no offscreen canvas to capture", nameof(root));
        }

        var capture = new UiCapture(canvas, width, height);
        _captureRequests.Add(capture);
        return capture;
    }

    /// <summary>The renderer took the pending captures: any it did not complete fails, and they are dropped.</summary>
    public void CompleteCaptures()
    {
        foreach (var capture in _captures)
        {
            capture.Fail("the renderer did not draw it");
        }

        _captures.Clear();
    }

    public void Dispose()
    {
        foreach (var capture in _captureRequests)
        {
            capture.Fail("the interface stopped");
        }

        _captureRequests.Clear();
        CompleteCaptures();
        _events.Dispose();
        _layout.Dispose();
        if (_scenes.Ui.System == this)
        {
            _scenes.Ui.System = null;
        }
    }

    /// <summary>
    /// Every raycast target under a screen point (pixels, y up), topmost first, as of the last layout: inside the clips
    /// of its masks, not under a canvas group that lets hits through.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        var buckets = _screen.Buckets;
        for (var b = buckets.Count - 1; b >= 0; b--)
        {
            var items = buckets[b].Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                var g = item.Graphic;
                if (!item.Blocks || !g.RaycastTarget || !g.IsActiveAndEnabled || g.RectTransform?.LayoutFrame != Frame)
                {
                    continue;
                }

                if (item.Clip >= 0 && !_screen.Clips[item.Clip].Contains(screenPoint))
                {
                    continue;
                }

                if (g.Raycast(screenPoint))
                {
                    hits.Add(g);
                }
            }
        }
    }

    /// <summary>
    /// Lays out every live canvas but the offscreen ones and rebuilds the draw list, then lays out the captures asked
    /// for since; the frame loop runs it at the end of each frame.
    /// </summary>
    public void Build()
    {
        Frame++;
        Begin(_screen, ScreenSize);
        var canvases = _scenes.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Offscreen || canvas.SceneObject.Parent?.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }

            if (canvas.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            LayOut(_screen, canvas, rect, ScreenSize, canvas.ScaleFor(ScreenSize));
        }

        Paint(_screen);
        if (_captureRequests.Count > 0)
        {
            LayOutCaptures();
        }
    }

    // Each capture is a pass of its own, so the screen's hits and clips stay those of the screen.
    private void LayOutCaptures()
    {
        foreach (var capture in _captureRequests)
        {
            var canvas = capture.Canvas;
            if (!canvas.IsActiveAndEnabled || canvas.GetComponent<RectTransform>() is not { } rect)
            {
                capture.Fail($"the canvas '{canvas.SceneObject.Path}' is gone or inactive");
                continue;
            }

            var pass = new Pass(capture.DrawList, Fonts);
            var size = new Vector2(capture.Width, capture.Height);
            Begin(pass, size);
            LayOut(pass, canvas, rect, size, 1f);
            Paint(pass);
            ReleaseBuckets(pass);
            _captures.Add(capture);
        }

        _captureRequests.Clear();
    }

    private void Begin(Pass pass, Vector2 size)
    {
        pass.List.Clear();
        pass.List.ScreenSize = size;
        pass.Clips.Clear();
        ReleaseBuckets(pass);
    }

    private void ReleaseBuckets(Pass pass)
    {
        foreach (var bucket in pass.Buckets)
        {
            bucket.Items.Clear();
            _bucketPool.Add(bucket);
        }

        pass.Buckets.Clear();
    }

    private void LayOut(Pass pass, Canvas canvas, RectTransform rect, Vector2 size, float scale)
    {
        canvas.ScaleFactor = scale;
        rect.PlaceRoot(size, scale, Frame);
        var bucket = NewBucket(pass, canvas);
        Visit(pass, canvas.SceneObject, rect, bucket, -1, 1f, true, scale, root: true);
    }

    private static void Paint(Pass pass)
    {
        pass.Buckets.Sort(ByDrawOrder);
        var painter = pass.Painter;
        foreach (var bucket in pass.Buckets)
        {
            foreach (var item in bucket.Items)
            {
                var rect = item.Graphic.RectTransform!;
                painter.Transform = rect.LocalToScreen;
                painter.Alpha = item.Alpha;
                painter.CanvasScale = item.Scale;
                painter.Clip = item.Clip;
                painter.Stencil = UiStencil.None;
                item.Graphic.Populate(painter, rect.Rect);
            }
        }
    }

    private Bucket NewBucket(Pass pass, Canvas canvas)
    {
        Bucket bucket;
        if (_bucketPool.Count > 0)
        {
            bucket = _bucketPool[^1];
            _bucketPool.RemoveAt(_bucketPool.Count - 1);
        }
        else
        {
            bucket = new Bucket();
        }

        bucket.SortingOrder = canvas.SortingOrder;
        bucket.LiveOrder = canvas.LiveOrder;
        pass.Buckets.Add(bucket);
        return bucket;
    }

    private void Visit(Pass pass, SceneObject obj, RectTransform rect, Bucket bucket, int clip, float alpha, bool blocks, float scale, bool root)
    {
        if (!root)
        {
            if (obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
            {
                nested.ScaleFactor = scale;
                bucket = NewBucket(pass, nested);
            }
        }

        for (var c = obj.Components.Count - 1; c >= 0; c--)
        {
            if (obj.Components[c] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
                blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
            }
            else if (obj.Components[c] is GraphicRaycaster { Enabled: false })
            {
                blocks = false;
            }
            else if (obj.Components[c] is RectMask { IsActiveAndEnabled: true })
            {
                var bounds = rect.ScreenBounds();
                var rectClip = clip >= 0 ? pass.Clips[clip].Intersect(bounds) : bounds;
                pass.Clips.Add(rectClip);
                clip = pass.List.AddClip(rectClip);
            }
        }

        _graphics.Clear();
        obj.GetComponents(_graphics);
        for (var g = 0; g < _graphics.Count; g++)
        {
            if (_graphics[g].IsActiveAndEnabled)
            {
                bucket.Items.Add(new Item(_graphics[g], clip, alpha, blocks, scale));
            }
        }

        _graphics.Clear();
        var children = ChildList();
        var childObjects = obj.Children;
        for (var i = 0; i < childObjects.Count; i++)
        {
            var child = childObjects[i];
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } childRect)
            {
                children.Add(childRect);
            }
        }

        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } layout)
        {
            var placed = ChildList();
            foreach (var child in children)
            {
                if (child.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
                {
                    placed.Add(child);
                }
            }

            layout.Arrange(rect.Rect.Size, placed);
            ReleaseChildList();
        }

        foreach (var child in children)
        {
            // A fitted element is placed twice: its width first (a grid's column count needs it), then its fitted size.
            child.Place(rect.Rect, rect.LocalToScreen, Frame);
            if (Fit(child, scale))
            {
                child.Place(rect.Rect, rect.LocalToScreen, Frame);
            }

            Visit(pass, child.SceneObject, child, bucket, clip, alpha, blocks, scale, root: false);
        }

        ReleaseChildList();
    }

    // A content size fitter takes the size its layout group asks for (or its text needs at its width), before the element is placed.
    private bool Fit(RectTransform rect, float scale)
    {
        if (rect.GetComponent<ContentSizeFitter>() is not { IsActiveAndEnabled: true } fitter)
        {
            return false;
        }

        if (rect.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } layout)
        {
            if (rect.GetComponent<Rendering.TextElement>() is not { IsActiveAndEnabled: true } text)
            {
                return false;
            }

            text.EnsureLayout(Fonts.Get(text.Font), rect.Rect, scale);
            var needed = text.Layout.PreferredSize;
            var current = rect.SizeDelta;
            rect.SizeDelta = new Vector2(
                fitter.HorizontalFit == FitMode.PreferredSize ? needed.X : current.X,
                fitter.VerticalFit == FitMode.PreferredSize ? needed.Y : current.Y);
            return true;
        }

        var children = ChildList();
        var childObjects = rect.SceneObject.Children;
        for (var i = 0; i < childObjects.Count; i++)
        {
            if (childObjects[i].ActiveInHierarchy && childObjects[i].GetComponent<RectTransform>() is { } c && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                children.Add(c);
            }
        }

        var preferred = layout is GridLayoutGroup grid ? GridPreferred(grid, rect, children) : layout.PreferredSize(children);
        ReleaseChildList();
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vector2(
            fitter.HorizontalFit == FitMode.PreferredSize ? preferred.X : size.X,
            fitter.VerticalFit == FitMode.PreferredSize ? preferred.Y : size.Y);
        return true;
    }

    private static Vector2 GridPreferred(GridLayoutGroup grid, RectTransform rect, List<RectTransform> children)
    {
        var columns = grid.Columns(rect.Rect.Width, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var preferred = grid.PreferredSize(children);
        return preferred with { Y = grid.Padding.Z + grid.Padding.W + (rows * grid.CellSize.Y) + (Math.Max(0, rows - 1) * grid.Spacing.Y) };
    }

    private List<RectTransform> ChildList()
    {
        if (_depth == _childLists.Count)
        {
            _childLists.Add([]);
        }

        var list = _childLists[_depth++];
        list.Clear();
        return list;
    }

    private void ReleaseChildList() => _childLists[--_depth].Clear();

    private readonly record struct Item(Graphic Graphic, int Clip, float Alpha, bool Blocks, float Scale);

    // One layout's buckets, clips and quads: the screen's, or a capture's.
    private sealed class Pass(UiDrawList list, FontLibrary fonts)
    {
        public UiDrawList List { get; } = list;

        public UiPainter Painter { get; } = new(list, fonts);

        public List<Bucket> Buckets { get; } = [];

        public List<UiRect> Clips { get; } = [];
    }

    private sealed class Bucket
    {
        public int SortingOrder { get; set; }

        public long LiveOrder { get; set; }

        public List<Item> Items { get; } = [];
    }
}
