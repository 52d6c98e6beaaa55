namespace Confetti.Desktop;

/// <summary>
/// The buffers pictures pass through on their way to the GPU: lent out for one read or upload and handed
/// back, so that a room's worth of uploads reuses a few large arrays instead of leaving one for the
/// collector per picture. Once the uploads are over the pool lets go of them all (<see cref="Clear"/>):
/// the GPU holds the pictures, and nothing of them need stay on the CPU side. Window's thread only.
/// </summary>
internal sealed class UploadBuffers
{
    private readonly List<byte[]> _free = new();

    /// <summary>Bytes held by buffers not lent out.</summary>
    public long FreeBytes { get; private set; }

    /// <summary>A buffer of at least <paramref name="bytes"/>: the smallest free one that fits, else a new one.</summary>
    public byte[] Rent(int bytes)
    {
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
            if (_free[i].Length >= bytes && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
        if (best < 0) return GC.AllocateUninitializedArray<byte>(bytes);
        var buffer = _free[best];
        _free.RemoveAt(best);
        FreeBytes -= buffer.Length;
        return buffer;
    }

    public void Return(byte[] buffer)
    {
        if (buffer.Length == 0) return;
        _free.Add(buffer);
        FreeBytes += buffer.Length;
    }

    /// <summary>Lets go of every free buffer.</summary>
    public void Clear()
    {
        _free.Clear();
        FreeBytes = 0;
    }
}
