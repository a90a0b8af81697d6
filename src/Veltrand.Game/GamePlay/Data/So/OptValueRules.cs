namespace Veltrand.GamePlay.Data.So;

/// <summary>What the optional value types share: a value means something only while its flag is set.</summary>
internal static class OptValueRules
{
    public static T? Read<T>(bool exists, T value)
        where T : struct => exists ? value : null;

    /// <summary>A value is stored and flagged; none clears the flag only, keeping the old value.</summary>
    public static void Write<T>(ref bool exists, ref T value, T? newValue)
        where T : struct
    {
        if (newValue.HasValue)
        {
            value = newValue.Value;
            exists = true;
        }
        else
        {
            exists = false;
        }
    }
}
