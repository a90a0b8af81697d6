/*
 * Grades temporal anti-aliasing from 0 to 4; the default is VeryLow.
 */
namespace Veltrand.Engine.Rendering;

public enum TemporalAAQuality
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
}
