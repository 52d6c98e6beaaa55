using Confetti.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Confetti.Desktop;

/// <summary>
/// Sends the mixer's output to the sound card through one streaming voice (44.1 kHz stereo, 16 bit).
/// The mixer hands over exactly the samples of the frame that just passed; the sink keeps a small
/// cushion queued so a slow frame does not click, pads with silence after a stall and drops a frame's
/// worth when the queue has grown too long (the sound would otherwise lag behind the picture).
/// </summary>
public sealed class DesktopAudioSink : IAudioSink, IDisposable
{
    public const int Rate = 44100;
    private const int BufferPool = 32;

    private readonly IVoice _voice;
    private readonly Queue<int> _queuedFrames = new();
    private readonly byte[][] _pool = new byte[BufferPool][];
    // Very fast frames (no vsync) would otherwise queue hundreds of tiny buffers.
    private readonly byte[] _gather = new byte[MinChunkFrames * 4 * 2];
    private int _gathered;
    private const int MinChunkFrames = 441;
    private int _poolNext;
    private bool _failed;

    /// <summary>Aim for this much sound waiting to be played (seconds).</summary>
    public double TargetLatency { get; init; } = 0.08;
    /// <summary>Below this the sink pads with silence back up to the target.</summary>
    public double LowWater { get; init; } = 0.04;
    /// <summary>Above this a frame's sound is dropped.</summary>
    public double HighWater { get; init; } = 0.16;

    public int SampleRate => Rate;
    public int DroppedFrames { get; private set; }
    public int PaddedFrames { get; private set; }

    /// <summary>The streaming voice, behind a seam so the queue policy can be tested without a sound card.</summary>
    public interface IVoice : IDisposable
    {
        int PendingBufferCount { get; }
        bool IsPlaying { get; }
        void Play();
        void Submit(byte[] buffer, int count);
    }

    internal DesktopAudioSink(IVoice voice) { _voice = voice; }

    /// <summary>Opens the sound card, or gives null (and logs one line) when there is none.</summary>
    public static DesktopAudioSink? TryOpen()
    {
        try
        {
            return new DesktopAudioSink(new MonoGameVoice(new DynamicSoundEffectInstance(Rate, AudioChannels.Stereo)));
        }
        catch (Exception ex)
        {
            // NoAudioHardwareException, a missing OpenAL library or a refused device: all mean no sound.
            Log.Info(ex is NoAudioHardwareException
                ? "No sound device found; the game runs silent."
                : $"No sound device found; the game runs silent ({Reason(ex)}).");
            return null;
        }
    }

    private static string Reason(Exception ex)
    {
        while (ex.InnerException is not null && ex is TypeInitializationException) ex = ex.InnerException;
        return ex.Message.Length > 120 ? ex.Message[..120] + "…" : ex.Message;
    }

    /// <summary>Seconds of sound queued and not yet played.</summary>
    public double QueuedSeconds
    {
        get
        {
            Reap();
            long frames = 0;
            foreach (var f in _queuedFrames) frames += f;
            return frames / (double)Rate;
        }
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (_failed) return;
        try
        {
            int frames = stereo.Length / 2;
            double queued = QueuedSeconds;
            if (queued > HighWater)
            {
                DroppedFrames += frames;
                return;
            }
            if (queued < LowWater)
            {
                int pad = (int)((TargetLatency - queued) * Rate) - frames;
                if (pad > 0) { SubmitSilence(pad); PaddedFrames += pad; }
            }
            if (frames > 0) Gather(stereo[..(frames * 2)]);
            if (!_voice.IsPlaying && _queuedFrames.Count > 0) _voice.Play();
        }
        catch (Exception ex)
        {
            // A device that goes away mid-game (unplugged headset) must not take the game with it.
            _failed = true;
            Log.Warning($"The sound device stopped working ({ex.Message}); the game carries on silent.");
        }
    }

    private void Reap()
    {
        int pending = _voice.PendingBufferCount;
        while (_queuedFrames.Count > pending) _queuedFrames.Dequeue();
    }

    private void Gather(ReadOnlySpan<float> stereo)
    {
        if (_gathered == 0 && stereo.Length / 2 >= MinChunkFrames)
        {
            var buf = Rent(stereo.Length * 2);
            Encode(stereo, buf, 0);
            Send(buf, stereo.Length * 2);
            return;
        }
        while (stereo.Length > 0)
        {
            int room = (_gather.Length - _gathered) / 2;
            int n = Math.Min(room, stereo.Length);
            Encode(stereo[..n], _gather, _gathered);
            _gathered += n * 2;
            stereo = stereo[n..];
            if (_gathered >= MinChunkFrames * 4)
            {
                var buf = Rent(_gathered);
                Buffer.BlockCopy(_gather, 0, buf, 0, _gathered);
                Send(buf, _gathered);
                _gathered = 0;
            }
        }
    }

    // The same 16 bits a recording of the mix holds.
    private static void Encode(ReadOnlySpan<float> stereo, byte[] into, int offset) => Pcm16.Encode(stereo, into, offset);

    private void Send(byte[] buf, int bytes)
    {
        _voice.Submit(buf, bytes);
        _queuedFrames.Enqueue(bytes / 4);
    }

    private void SubmitSilence(int frames)
    {
        int bytes = frames * 4;
        var buf = Rent(bytes);
        Array.Clear(buf, 0, bytes);
        Send(buf, bytes);
    }

    // Buffers are reused round-robin; far more of them than can ever be queued at once.
    private byte[] Rent(int bytes)
    {
        ref var slot = ref _pool[_poolNext];
        _poolNext = (_poolNext + 1) % BufferPool;
        if (slot is null || slot.Length < bytes) slot = new byte[Math.Max(bytes, 8192)];
        return slot;
    }

    public void Dispose() => _voice.Dispose();

    private sealed class MonoGameVoice(DynamicSoundEffectInstance instance) : IVoice
    {
        public int PendingBufferCount => instance.PendingBufferCount;
        public bool IsPlaying => instance.State == SoundState.Playing;
        public void Play() => instance.Play();
        public void Submit(byte[] buffer, int count) => instance.SubmitBuffer(buffer, 0, count);
        public void Dispose() => instance.Dispose();
    }
}
