using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

public sealed partial class UIViewManager
{
    private bool _inputEnabled;

    /// <summary>The root of the top view Navigate moves within: the last opened view of the highest-sorting kind.</summary>
    public Engine.Scenes.SceneObject? TopView
    {
        get
        {
            UIViewManagerAgent? top = null;
            foreach (var w in _widgets)
            {
                if (w.SceneObject.ActiveInHierarchy && !w.SceneObject.IsDestroying && (top == null || w.Config.SortingOrder >= top.Config.SortingOrder))
                {
                    top = w;
                }
            }

            return top?.SceneObject;
        }
    }

    protected override void OnEnable() => _inputEnabled = true;

    protected override void OnDisable() => _inputEnabled = false;

    // The UI map: Escape is Back, Enter and Space submit, the arrows and WASD navigate the top view.
    protected override void Update()
    {
        var ui = SceneObject.Manager.Ui.System;
        if (!_inputEnabled || ui?.Input is not { } input)
        {
            return;
        }

        ClickAction.Set(input.IsDown(MouseButton.Left), input.WasPressed(MouseButton.Left));
        var events = ui.Events;
        events.NavigationRoot = TopView;
        var move = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPressed(Key.W))
        {
            move = Vector2.UnitY;
        }
        else if (input.WasPressed(Key.Down) || input.WasPressed(Key.S))
        {
            move = -Vector2.UnitY;
        }
        else if (input.WasPressed(Key.Left) || input.WasPressed(Key.A))
        {
            move = -Vector2.UnitX;
        }
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D))
        {
            move = Vector2.UnitX;
        }

        if (move != Vector2.Zero)
        {
            events.Navigate(move);
        }

        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            events.Submit();
        }

        BackAction.Set(input.IsDown(Key.Escape), input.WasPressed(Key.Escape));
    }
}
