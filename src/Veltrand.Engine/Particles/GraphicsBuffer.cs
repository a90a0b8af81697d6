using System.Runtime.InteropServices;

namespace Veltrand.Engine.Particles;

/// <summary>
/// A structured buffer an effect reads: <see cref="Count"/> elements of <see cref="Stride"/> bytes, written by
/// locking a range, filling it and unlocking it with the number of elements written. Released buffers refuse
/// writes. Main thread only.
/// </summary>
public sealed class GraphicsBuffer : IDisposable
{
    private byte[]? _data;
    private int _locked = -1;

    public GraphicsBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        Count = count;
        Stride = stride;
        _data = new byte[count * stride];
    }

    public int Count { get; }

    /// <summary>What debugging tools call the buffer.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Counts the writes, so a renderer uploads again only after one.</summary>
    public int Version { get; private set; }

    /// <summary>Writes <paramref name="data"/> from element <paramref name="start"/> on.</summary>
    /// <exception cref="InvalidOperationException">Released, or the type's size is not the stride.</exception>
    public void SetData<T>(ReadOnlySpan<T> data, int start = 0)
        where T : unmanaged
    {
        data.CopyTo(LockBufferForWrite<T>(start, data.Length));
        UnlockBufferAfterWrite<T>(data.Length);
    }

    /// <summary>The elements as <typeparamref name="T"/>, for the renderer to read; empty once released.</summary>
    public ReadOnlySpan<T> Read<T>()
        where T : unmanaged =>
        _data is null ? [] : MemoryMarshal.Cast<byte, T>(_data.AsSpan());

    public int Stride { get; }

    public bool IsValid => _data != null;

    /// <summary>Elements written by the last unlock.</summary>
    public int Written { get; private set; }

    /// <summary>The elements <paramref name="start"/> .. start + count − 1 as <typeparamref name="T"/>, to fill before <see cref="UnlockBufferAfterWrite{T}"/>.</summary>
    /// <exception cref="InvalidOperationException">Released, or the type's size is not the stride.</exception>
    public Span<T> LockBufferForWrite<T>(int start, int count)
        where T : unmanaged
    {
        var data = _data ?? throw new ObjectDisposedException(nameof(GraphicsBuffer), "The buffer was released");
        if (Marshal.SizeOf<T>() != Stride)
        {
            throw new InvalidOperationException($"{typeof(T).Name} is {Marshal.SizeOf<T>()} bytes, the buffer's stride is {Stride}");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + count, Count, nameof(count));
        _locked = start;
        return MemoryMarshal.Cast<byte, T>(data.AsSpan(start * Stride, count * Stride));
    }

    public void UnlockBufferAfterWrite<T>(int countWritten)
        where T : unmanaged
    {
        if (_locked < 0)
        {
            throw new InvalidOperationException("The buffer is not locked");
        }

        Written = Math.Clamp(countWritten, 0, Count - _locked);
        _locked = -1;
        Version++;
    }

    /// <summary>Element <paramref name="index"/>'s float <paramref name="field"/> (the effects read nine-float records this way).</summary>
    public float ReadFloat(int index, int field)
    {
        var data = _data;
        if (data == null || (uint)index >= (uint)Count || (uint)(field * 4) >= (uint)Stride)
        {
            return 0f;
        }

        return BitConverter.ToSingle(data, (index * Stride) + (field * 4));
    }

    /// <summary>Frees the storage; a second call does nothing.</summary>
    public void Release() => _data = null;

    public void Dispose() => Release();
}
