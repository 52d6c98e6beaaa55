namespace Confetti.Engine;

/// <summary>The mixer's floats as the sound card takes them: 16-bit, rounded toward zero, full scale ±32767.</summary>
public static class Pcm16
{
    public const float FullScale = short.MaxValue;

    public static short Encode(float f) =>
        f >= 1f ? short.MaxValue : f <= -1f ? (short)-short.MaxValue : float.IsNaN(f) ? (short)0 : (short)(f * FullScale);

    /// <summary>Little-endian 16-bit samples of <paramref name="samples"/> into <paramref name="into"/> from <paramref name="offset"/>.</summary>
    public static void Encode(ReadOnlySpan<float> samples, byte[] into, int offset)
    {
        for (int i = 0, o = offset; i < samples.Length; i++, o += 2)
        {
            short s = Encode(samples[i]);
            into[o] = (byte)s;
            into[o + 1] = (byte)(s >> 8);
        }
    }
}

/// <summary>
/// Writes what the mixer sends out to a 16-bit stereo WAV file, as the sound card gets it. In a headless run
/// the mixer's time is the game's, so a recorded party is the same every time. The header's sizes are brought
/// up to date every second of sound, so a run that is stopped still leaves a file that plays.
/// </summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _out;
    private byte[] _bytes = new byte[8192];
    private long _dataBytes, _lastPatch;
    private bool _disposed;

    /// <summary>Writes to <paramref name="path"/>, replacing a file there; a pipe, a device or a folder in its place is refused at once.</summary>
    public WavRecorder(string path, int sampleRate = 44100) : this(SafeFile.Open(path, FileMode.Create, FileAccess.Write), sampleRate) { }

    public WavRecorder(Stream output, int sampleRate = 44100)
    {
        _out = output;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }
    public long Frames => _dataBytes / 4;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (_disposed || stereo.Length == 0) return;
        int bytes = stereo.Length * 2;
        if (_bytes.Length < bytes) _bytes = new byte[Math.Max(bytes, _bytes.Length * 2)];
        Pcm16.Encode(stereo, _bytes, 0);
        _out.Write(_bytes, 0, bytes);
        _dataBytes += bytes;
        if (_dataBytes - _lastPatch >= SampleRate * 4L)
        {
            _lastPatch = _dataBytes;
            PatchSizes();
        }
    }

    private void WriteHeader()
    {
        var h = new byte[HeaderBytes];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) h[at + i] = (byte)s[i]; }
        void U32(int at, uint v) => BitConverter.TryWriteBytes(h.AsSpan(at, 4), v);
        void U16(int at, ushort v) => BitConverter.TryWriteBytes(h.AsSpan(at, 2), v);
        Text(0, "RIFF");
        U32(4, 36);
        Text(8, "WAVE");
        Text(12, "fmt ");
        U32(16, 16);
        U16(20, 1); // PCM
        U16(22, 2);
        U32(24, (uint)SampleRate);
        U32(28, (uint)SampleRate * 4);
        U16(32, 4);
        U16(34, 16);
        Text(36, "data");
        U32(40, 0);
        _out.Write(h);
    }

    private void PatchSizes()
    {
        if (!_out.CanSeek) return;
        long at = _out.Position;
        Span<byte> v = stackalloc byte[4];
        _out.Position = 4;
        BitConverter.TryWriteBytes(v, (uint)Math.Min(uint.MaxValue, 36 + _dataBytes));
        _out.Write(v);
        _out.Position = 40;
        BitConverter.TryWriteBytes(v, (uint)Math.Min(uint.MaxValue, _dataBytes));
        _out.Write(v);
        _out.Position = at;
        _out.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PatchSizes();
        _out.Dispose();
    }
}
