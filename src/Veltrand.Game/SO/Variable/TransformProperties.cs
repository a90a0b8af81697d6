namespace Veltrand.SO.Variable;

/// <summary>Which axes of a vector are applied.</summary>
public struct TransformProperties
{
    public bool x;

    public bool y;

    public bool z;

    public TransformProperties(bool all)
    {
        x = all;
        y = all;
        z = all;
    }
}
