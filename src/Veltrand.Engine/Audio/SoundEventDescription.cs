namespace Veltrand.Engine.Audio;

/// <summary>
/// One sound event of a bank, addressed by its path ("event:/ui/click"): its bus, its clips, its parameters and,
/// when <see cref="Spatial"/>, how it fades with distance from the listener (full up to <see cref="MinDistance"/>,
/// falling as MinDistance ÷ distance beyond, silent from <see cref="MaxDistance"/> on).
/// </summary>
public sealed class SoundEventDescription
{
    public SoundEventDescription(string path, string bus, IReadOnlyList<SoundParameterDescription> parameters, IReadOnlyList<SoundLayer> layers)
    {
        Path = path;
        Bus = bus;
        Parameters = parameters;
        Layers = layers;
    }

    public string Path { get; }

    /// <summary>The bus's path ("bus:/SFX").</summary>
    public string Bus { get; }

    public IReadOnlyList<SoundParameterDescription> Parameters { get; }

    public IReadOnlyList<SoundLayer> Layers { get; }

    /// <summary>Placed in the world and heard from the listener; otherwise heard the same everywhere.</summary>
    public bool Spatial { get; init; }

    public float MinDistance { get; init; } = 1f;

    public float MaxDistance { get; init; } = 100f;

    /// <summary>Seconds of the fade of a stop that allows one.</summary>
    public float FadeOut { get; init; }

    public float Volume { get; init; } = 1f;

    /// <summary>True when no layer loops: the event ends by itself.</summary>
    public bool IsOneShot
    {
        get
        {
            foreach (var layer in Layers)
            {
                if (layer.Loop)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Index of the parameter named <paramref name="name"/> (ordinal), or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (string.Equals(Parameters[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
