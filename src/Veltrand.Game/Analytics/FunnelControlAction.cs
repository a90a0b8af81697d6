/*
 * Tells control actions apart by member name in the once-per-run keys, such as "2_Steer".
 */
namespace Veltrand.Analytics;

public enum FunnelControlAction
{
    Left = 0,
    Right = 1,
    Steer = 2,
    Accelerate = 3,
}
