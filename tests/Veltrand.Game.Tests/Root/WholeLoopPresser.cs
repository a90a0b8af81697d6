using Veltrand.Engine.Scenes;

namespace Veltrand.Game.Tests.Root;

/// <summary>How the whole loop's player reaches the interface: presses a live button, or goes back.</summary>
internal interface IWholeLoopPresser
{
    /// <summary>A press or a Back is under way.</summary>
    bool IsBusy { get; }

    /// <summary>Starts a press of <paramref name="button"/>, which stands live on the screen.</summary>
    void Press(SceneObject button);

    /// <summary>Starts a Back.</summary>
    void Back();

    /// <summary>Once a frame, before the frame runs.</summary>
    void Frame();
}
