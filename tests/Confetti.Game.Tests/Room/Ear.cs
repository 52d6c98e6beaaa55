using Confetti.Engine;

namespace Confetti.Game.Tests.Room;

/// <summary>
/// Listens to the two effect channels and the click channel: a channel found playing from its very start
/// after a frame was started in that frame. Effects are heard by their effect id, clicks as 100 + id.
/// </summary>
internal sealed class Ear : IDisposable
{
    private readonly World _world;
    public List<(double Time, int Id)> Heard { get; } = new();

    public Ear(Party p)
    {
        _world = p.World;
        _world.FrameStarting += Listen;
    }

    public const int Move = 0, Board = 7, Drop = 8, Click = 100;

    /// <summary>How often <paramref name="id"/> was heard, the frame just stepped included.</summary>
    public int Count(int id)
    {
        Catch(_world, _world.Time.FrameCount, _world.Time.Time);
        return Heard.Count(h => h.Id == id);
    }

    private readonly HashSet<(int Channel, long Frame)> _seen = new();

    // At the start of a frame, the one before it is over (its sounds advanced by one frame's time).
    private void Listen(World w) => Catch(w, w.Time.FrameCount - 1, w.Time.Time - w.Time.DeltaTime);

    private void Catch(World w, long frame, double when)
    {
        var s = C_SaundMananger.mc_this;
        if (s == null) return;
        double fresh = 1.0 / 60 + 1e-4;
        var channels = new[] { s.ma_otherAudio, s.ma_otherAudio_0, s.ma_UIAudio };
        for (int i = 0; i < channels.Length; i++)
        {
            if (channels[i] is not { IsPlaying: true } ch || ch.Time > fresh || !_seen.Add((i, frame))) continue;
            Heard.Add((when, i < 2 ? Array.IndexOf(s.ma_otherClip, ch.Clip) : Click + Array.IndexOf(s.ma_UIClip, ch.Clip)));
        }
    }

    public void Dispose() => _world.FrameStarting -= Listen;
}
