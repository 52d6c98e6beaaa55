/*
 * Turns the bytes of a whole sound file into an AudioClip, mono or stereo. Both readers decode
 * everything up front to interleaved floats and hand them to AudioClip.FromSamples, which stores
 * them as 16-bit samples. Other channel counts are refused with a FormatException.
 */
namespace Confetti.Engine;

/// <summary>Reads PCM (8/16/24/32-bit) and float WAV files.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        if (new string(r.ReadChars(4)) != "RIFF") throw new FormatException($"'{name}' is not a WAV file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new FormatException($"'{name}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            // Chunks are padded to an even length, so one of 5 bytes takes 6. Taken before the
            // body is read, this also skips unknown chunks and unread fields.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                // In the extensible header the real format code opens the sub-format field, after
                // the extension size, valid bits and channel mask. The cast matches the sign
                // ReadInt16 gives.
                if (format == unchecked((short)0xFFFE) && size >= 40) { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); format = r.ReadInt16(); }
            }
            else if (id == "data")
            {
                // Also catches a data chunk that comes before the format chunk, as channels is
                // then still 0.
                if (channels is < 1 or > 2 || rate <= 0) throw new FormatException($"'{name}' has an unsupported layout ({channels} channels, {rate} Hz).");
                int bytesPer = bits / 8;
                if (bytesPer <= 0) throw new FormatException($"'{name}' has no sample size.");
                // A file cut short yields the samples it still has.
                size = (int)Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                int count = size / bytesPer;
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                {
                    // Integer formats are scaled to -1..1. 8-bit samples are unsigned with silence
                    // at 128; for 24 bits the top byte is read signed to carry the sign, so 00 00
                    // 80 gives -1.
                    samples[i] = (format, bits) switch
                    {
                        (3, 32) => r.ReadSingle(),
                        (1, 8) => (r.ReadByte() - 128) / 128f,
                        (1, 16) => r.ReadInt16() / 32768f,
                        (1, 24) => ((r.ReadByte() | (r.ReadByte() << 8) | (r.ReadSByte() << 16))) / 8388608f,
                        (1, 32) => r.ReadInt32() / 2147483648f,
                        _ => throw new FormatException($"'{name}' uses an unsupported sample format ({format}, {bits} bits)."),
                    };
                }
                return AudioClip.FromSamples(name, samples, channels, rate);
            }
            r.BaseStream.Position = next;
        }
        throw new FormatException($"'{name}' has no sound data.");
    }
}

/// <summary>Reads Ogg Vorbis files.</summary>
public static class OggReader
{
    public static AudioClip Read(byte[] data, string name)
    {
        using var vorbis = new NVorbis.VorbisReader(new MemoryStream(data), closeOnDispose: true);
        int channels = vorbis.Channels;
        if (channels is < 1 or > 2) throw new FormatException($"'{name}' has {channels} channels; mono or stereo only.");
        var all = new List<float>();
        var buf = new float[4096 * channels];
        int read;
        // The count returned is in single floats, not stereo pairs, and 0 marks the end.
        while ((read = vorbis.ReadSamples(buf, 0, buf.Length)) > 0)
            for (int i = 0; i < read; i++) all.Add(buf[i]);
        return AudioClip.FromSamples(name, all.ToArray(), channels, vorbis.SampleRate);
    }
}
