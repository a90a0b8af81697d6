using System.Runtime.CompilerServices;
using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>
/// The car every <see cref="CarSelector"/> of a run shows: one value per scene manager, which the game and the
/// developer scenes alike live in for the whole run, so parallel runs and tests do not share it.
/// </summary>
public sealed class CarSelection
{
    private static readonly ConditionalWeakTable<SceneManager, CarSelection> Selections = [];

    public int Index { get; set; }

    public static CarSelection Of(SceneManager scenes) => Selections.GetValue(scenes, static _ => new CarSelection());
}
