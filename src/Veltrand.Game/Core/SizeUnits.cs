namespace Veltrand.Core;

/// <summary>Powers of 1024 for <see cref="Utils.ToSize"/>.</summary>
public enum SizeUnits
{
    Byte = 0,
    KB = 1,
    MB = 2,
    GB = 3,
    TB = 4,
    PB = 5,
    EB = 6,
    ZB = 7,
    YB = 8,
}
