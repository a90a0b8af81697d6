using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The design-data singletons a car scene reads (a car's description reads the skills settings): a scene opened
/// alone brings them in itself, once, in the background; in the game they are in already.
/// </summary>
internal sealed class SingletonPreload
{
    private Task? _task = SkillsSettings.Instance is null ? DataBase.PreloadSingletons() : null;

    /// <summary>True once the singletons are in; a failed preload throws here, on the caller's frame.</summary>
    public bool IsDone
    {
        get
        {
            if (_task is { IsCompleted: false })
            {
                return false;
            }

            _task?.GetAwaiter().GetResult();
            _task = null;
            return true;
        }
    }
}
