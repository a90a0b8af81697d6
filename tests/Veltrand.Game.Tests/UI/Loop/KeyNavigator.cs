using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Engine.UI.Events;
using Veltrand.Game.Tests.Root;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Loop;

/// <summary>The device a <see cref="KeyNavigator"/> presses: the keyboard, or the pad by its d-pad or its left stick.</summary>
public enum KeyDevice
{
    Keys,
    DPad,
    Stick,
}

/// <summary>
/// A player's hands on the keyboard or a pad over a running headless game: Navigate steps (arrows, d-pad, left stick)
/// until a button is selected, Submit (Enter, pad A) and Back (Escape, pad B), each a press held for one frame and
/// released the next, read through the interface's own input actions. Give the rig <see cref="Input"/> when making it.
/// </summary>
/// <example><code>
/// var keys = new KeyNavigator(KeyDevice.DPad);
/// using var rig = new GameRootRig(input: keys.Input);
/// rig.Start();
/// keys.Attach(rig);
/// keys.Press(playButton); // Reach, then Submit
/// keys.Back();
/// </code></example>
internal sealed class KeyNavigator(KeyDevice device = KeyDevice.Keys)
{
    /// <summary>Navigate presses <see cref="Reach"/> makes at most before it gives up.</summary>
    public const int MaxSteps = 40;

    private static readonly Vector2[] Directions = [Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX];

    private GameRootRig? _rig;

    /// <summary>What the next presses use; it may change between presses (a pad is plugged in all along).</summary>
    public KeyDevice Device { get; set; } = device;

    /// <summary>The input the rig reads; the navigator's presses go there.</summary>
    public ScriptedInputBackend Input { get; } = new();

    /// <summary>The selected object (keyboard and pad focus), or null.</summary>
    public SceneObject? Selected => Events.Selected;

    private EventSystem Events => Rig.Host.Ui.Events ?? throw new InvalidOperationException("the interface has no event system");

    private GameRootRig Rig => _rig ?? throw new InvalidOperationException("call Attach with the started rig first");

    private UIViewManager Views => Rig.Root!.Container.Resolve<UIViewManager>();

    /// <summary>Binds the navigator to the started game its <see cref="Input"/> feeds; its pointer stays off the interface.</summary>
    public void Attach(GameRootRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        if (rig.Root == null)
        {
            throw new InvalidOperationException("start the rig before attaching");
        }

        _rig = rig;
        Input.Next.GamepadConnected = true;
    }

    /// <summary>
    /// Presses Navigate, one step a press, until <paramref name="button"/> is the selected object: each step goes the
    /// first way of the shortest path the live layout offers from the selection (with nothing selected under the
    /// top view, the first press selects its first button). Throws naming the button, the selection and the screen
    /// when the button is not live, or not reached within <see cref="MaxSteps"/>.
    /// </summary>
    public void Reach(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        for (var step = 0; step <= MaxSteps; step++)
        {
            if (Events.Selected == button)
            {
                return;
            }

            if (button.GetComponent<Selectable>() is not { IsActiveAndEnabled: true } target || !target.IsInteractable() || !button.IsUnder(Views.TopView!))
            {
                throw new InvalidOperationException($"{button.Path} cannot be selected (not a live interactable control under the top view); {Where()}");
            }

            Push(FirstStep(target) ?? throw new InvalidOperationException($"no Navigate path leads to {button.Path}; {Where()}"));
        }

        throw new InvalidOperationException($"{button.Path} not reached in {MaxSteps} Navigate presses; {Where()}");
    }

    /// <summary>Reaches <paramref name="button"/>, then presses Submit.</summary>
    public void Press(SceneObject button)
    {
        Reach(button);
        Submit();
    }

    /// <summary>Enter on the keyboard, A (south) on the pad: the selected button presses. Two frames.</summary>
    public void Submit() => Tap(keys: Key.Enter, pad: GamepadButton.South);

    /// <summary>Escape on the keyboard, B (east) on the pad: the top view's Back. Two frames.</summary>
    public void Back() => Tap(keys: Key.Escape, pad: GamepadButton.East);

    /// <summary>One Navigate press in <paramref name="direction"/> (screen axes, y up; the dominant axis counts). Two frames.</summary>
    public void Push(Vector2 direction)
    {
        var up = direction.Y > 0 && MathF.Abs(direction.Y) >= MathF.Abs(direction.X);
        var down = direction.Y < 0 && MathF.Abs(direction.Y) >= MathF.Abs(direction.X);
        var right = !up && !down && direction.X > 0;
        switch (Device)
        {
            case KeyDevice.Keys:
                Hold(up ? Key.Up : down ? Key.Down : right ? Key.Right : Key.Left, null, Vector2.Zero);
                break;
            case KeyDevice.DPad:
                Hold(null, up ? GamepadButton.DpadUp : down ? GamepadButton.DpadDown : right ? GamepadButton.DpadRight : GamepadButton.DpadLeft, Vector2.Zero);
                break;
            default:
                Hold(null, null, up ? Vector2.UnitY : down ? -Vector2.UnitY : right ? Vector2.UnitX : -Vector2.UnitX);
                break;
        }

        Release();
    }

    /// <summary>Where the navigator stands, for failure messages: the screen, the open popups and the selection.</summary>
    public string Where()
    {
        var views = Views;
        var open = string.Join(", ", views.Widgets.Where(c => c.UIViewType != UIViewType.Screen).Select(c => c.Name));
        return $"screen {views.GetCurrentScreen()?.Name ?? "none"}, over it [{open}], selected {Events.Selected?.Path ?? "nothing"}";
    }

    /// <summary>
    /// The live interactable controls of the top view that keys cannot press, each path with why: no Navigate path
    /// reaches it from the selection (from the control the first press would select, when nothing there is
    /// selected), or Submit on it presses nothing. Presses nothing itself.
    /// </summary>
    public IReadOnlyList<string> Unpressable()
    {
        var root = Views.TopView!;
        var live = new List<Selectable>();
        root.GetComponentsInChildren(live);
        live.RemoveAll(s => !s.IsActiveAndEnabled || !s.IsInteractable());
        if (live.Count == 0)
        {
            return [];
        }

        var start = Events.Selected?.GetComponent<Selectable>() is { } selected && live.Contains(selected)
            ? selected
            : live.OrderBy(s => (-Centre(s).Y * 10000f) + Centre(s).X).First();
        var reached = FirstSteps(start, root);
        return [.. live.Where(s => !reached.ContainsKey(s)).Select(s => s.SceneObject.Path + " (not reached)")
            .Concat(live.Where(s => s.SceneObject.GetComponentInParent<ISubmitHandler>() == null).Select(s => s.SceneObject.Path + " (Submit presses nothing)"))];
    }

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()!.ScreenBounds().Center;

    // The direction of the first press on a shortest path of Navigate steps from the selection to the target, or null
    // when none leads there. Nothing selected under the top view: any press selects its first control.
    private Vector2? FirstStep(Selectable target)
    {
        var root = Views.TopView!;
        if (Events.Selected?.GetComponent<Selectable>() is not { IsActiveAndEnabled: true } from || !from.SceneObject.IsUnder(root))
        {
            return -Vector2.UnitY;
        }

        // A control that turned dead under the selection (a picked card) still anchors Navigate: the press goes from
        // it toward the target, as a player's would.
        if (!from.IsInteractable())
        {
            return Centre(target) - Centre(from);
        }

        return FirstSteps(from, root).TryGetValue(target, out var step) ? step : null;
    }

    // Every control Navigate reaches from <paramref name="from"/> under <paramref name="root"/>, breadth first, with
    // the direction of the first press on a shortest way there.
    private static Dictionary<Selectable, Vector2> FirstSteps(Selectable from, SceneObject root)
    {
        var firstStep = new Dictionary<Selectable, Vector2> { [from] = Vector2.Zero };
        var queue = new Queue<Selectable>([from]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var direction in Directions)
            {
                if (at.FindSelectable(direction, root) is { } next && firstStep.TryAdd(next, at == from ? direction : firstStep[at]))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return firstStep;
    }

    private void Tap(Key keys, GamepadButton pad)
    {
        if (Device == KeyDevice.Keys)
        {
            Hold(keys, null, Vector2.Zero);
        }
        else
        {
            Hold(null, pad, Vector2.Zero);
        }

        Release();
    }

    private void Hold(Key? key, GamepadButton? button, Vector2 stick)
    {
        var next = Input.Next;
        if (key is { } k)
        {
            next.SetKey(k, true);
        }

        if (button is { } b)
        {
            next.SetGamepadButton(b, 1f);
        }

        next.SetGamepadAxis(GamepadAxis.LeftStickX, stick.X);
        next.SetGamepadAxis(GamepadAxis.LeftStickY, stick.Y);
        Rig.Frames(1);
    }

    private void Release()
    {
        var next = Input.Next;
        foreach (var key in Enum.GetValues<Key>())
        {
            next.SetKey(key, false);
        }

        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            next.SetGamepadButton(button, 0f);
        }

        next.SetGamepadAxis(GamepadAxis.LeftStickX, 0f);
        next.SetGamepadAxis(GamepadAxis.LeftStickY, 0f);
        Rig.Frames(1);
    }
}
