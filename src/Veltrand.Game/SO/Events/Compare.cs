namespace Veltrand.SO.Events;

/// <summary>The relation a conditional listener wants between the raised value and its own.</summary>
public enum Compare
{
    Less = 0,
    Equal = 1,
    LessEqual = 2,
    Greater = 3,
    NotEqual = 4,
    GreaterEqual = 5,
}
