using System.Numerics;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Rendering;

/// <summary>Areas, vertical groups, space and scroll views: where the next control of a layout goes.</summary>
public sealed partial class DebugGui
{
    private const float ScrollBarWidth = 8f;

    private readonly List<Group> _groups = [];
    private readonly List<float> _scrollContent = [];
    private int _scrollSlot;

    /// <summary>
    /// Opens an area over <paramref name="rect"/> (window pixels, relative to the area it is in): controls stack down
    /// from its top-left and rectangles given to controls inside are relative to that corner; drawing is clipped to it.
    /// </summary>
    public void BeginArea(UiRect rect, DebugGuiStyle? style = null)
    {
        rect = ToWindow(rect);
        if (style != null)
        {
            Fill(rect, style.Background);
        }

        var clip = Current.Clip.Intersect(rect);
        _groups.Add(new Group(rect.X, rect.Y, rect.Width, -1, clip, AddClip(clip)) { OriginX = rect.X, OriginY = rect.Y });
    }

    public void EndArea() => Pop();

    /// <summary>Opens a group inside the current layout; its controls stack down and the layout goes on below it.</summary>
    public void BeginVertical()
    {
        var parent = Current;
        _groups.Add(new Group(parent.X, parent.Cursor, parent.Width, -1, parent.Clip, parent.ClipId) { OriginX = parent.OriginX, OriginY = parent.OriginY });
    }

    public void EndVertical()
    {
        var used = Current.Cursor;
        Pop();
        Advance(used - Current.Cursor);
    }

    /// <summary>Leaves <paramref name="pixels"/> empty below the last control.</summary>
    public void Space(float pixels) => Advance(pixels);

    /// <summary>
    /// Opens a view of <paramref name="width"/> × <paramref name="height"/> at the layout's place that shows its
    /// content moved up by the scroll position: the wheel over it scrolls, never past the content of the last pass.
    /// Gives the scroll position to keep for the next pass.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scroll, float width, float height)
    {
        var parent = Current;
        var rect = new UiRect(parent.X, parent.Cursor, width, height);
        Advance(height);
        var slot = _scrollSlot++;
        if (slot == _scrollContent.Count)
        {
            _scrollContent.Add(0f);
        }

        var content = _scrollContent[slot];
        var clip = parent.Clip.Intersect(rect);
        if (Enabled && _wheel != 0f && clip.Contains(_pointer))
        {
            scroll.Y -= _wheel * WheelStep;
        }

        var overflow = MathF.Max(0f, content - height);
        scroll.Y = Math.Clamp(scroll.Y, 0f, overflow);
        if (overflow > 0f)
        {
            var thumb = MathF.Max(20f, height * height / content);
            Fill(new UiRect(rect.XMax - ScrollBarWidth, rect.Y + ((height - thumb) * scroll.Y / overflow), ScrollBarWidth, thumb), Skin.HorizontalSliderThumb.Background);
        }

        var innerWidth = overflow > 0f ? width - ScrollBarWidth : width;
        _groups.Add(new Group(rect.X, rect.Y - scroll.Y, innerWidth, slot, clip, AddClip(clip)) { Top = rect.Y - scroll.Y, OriginX = rect.X, OriginY = rect.Y - scroll.Y });
        return scroll;
    }

    public void EndScrollView()
    {
        var view = Current;
        if (view.ScrollSlot < 0)
        {
            throw new InvalidOperationException("EndScrollView without a scroll view open");
        }

        _scrollContent[view.ScrollSlot] = view.Cursor - view.Top;
        Pop();
    }

    private ref Group Current => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groups)[^1];

    // The next control's rectangle in the current layout; the layout moves on below it.
    private UiRect Place(float width, float height, float spacing)
    {
        ref var group = ref Current;
        var rect = new UiRect(group.X, group.Cursor, width > 0f ? width : group.Width, height);
        group.Cursor += height + spacing;
        return rect;
    }

    private void Advance(float pixels) => Current.Cursor += pixels;

    // A rectangle given inside an area or scroll view is relative to its top-left corner.
    private UiRect ToWindow(UiRect rect) => rect with { X = rect.X + Current.OriginX, Y = rect.Y + Current.OriginY };

    private void Pop()
    {
        if (_groups.Count <= 1)
        {
            throw new InvalidOperationException("More groups, areas or scroll views closed than opened");
        }

        _groups.RemoveAt(_groups.Count - 1);
    }

    // Window pixels to the draw list's y-up clip.
    private int AddClip(UiRect window) => DrawList.AddClip(new UiRect(window.X, ScreenSize.Y - window.YMax, window.Width, window.Height));

    private struct Group(float x, float y, float width, int scrollSlot, UiRect clip, int clipId)
    {
        public float X = x;
        public float Width = width;
        public float Cursor = y;
        public float Top = y;
        public int ScrollSlot = scrollSlot;
        public UiRect Clip = clip;
        public int ClipId = clipId;
        public float OriginX;
        public float OriginY;
    }
}
