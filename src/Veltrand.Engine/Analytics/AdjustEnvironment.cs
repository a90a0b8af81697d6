/*
 * Selects the client's environment; its lower-cased member name goes into the start record.
 */
namespace Veltrand.Engine.Analytics;

public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}
