/*
 * Plays a seeded party with no window and judges the sound it sends out. Run reads the options and
 * calls Play, which puts a MixProbe in the world's audio recorder slot, steps the host until the
 * party asks to quit or the frame limit is reached, and returns the probe. Run then turns the
 * probe's counts into printed figures. The exit code is 2 for an unknown option and 0 after a
 * played party, even one that did not finish.
 */
using System.Globalization;
using Confetti.Engine;
using Confetti.Game;

namespace Confetti.Bench;

/// <summary>
/// The whole autoplayed party's mix, checked as it goes out: its peak, clipped samples, how often the
/// limiter stepped in, and the output at every stop and cut-off.
/// <c>dotnet run -c Release --project bench/Confetti.Bench -- party [--seed N] [--record FILE.wav]</c>
/// </summary>
public static class PartyMix
{
    public static int Run(string[] args)
    {
        int seed = 7;
        string? record = null;
        string assets = FileResourceSource.DefaultRoot();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--record" && i + 1 < args.Length) record = args[++i];
            else if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
            else { Console.Error.WriteLine($"Unknown option '{args[i]}' (party [--seed N] [--record FILE.wav] [--assets DIR])."); return 2; }
        }
        Log.SetSink((level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine(text); });
        var (probe, finished) = Play(seed, assets, record, Console.WriteLine);
        Console.WriteLine($"party {(finished ? "finished" : "did NOT finish")}: {probe.Frames / (double)probe.SampleRate:0.0} s of sound");
        // The floor keeps the logarithm finite on silence: a peak of 0 prints as -180 dBFS, and a
        // peak of 0.5 as about -6.02.
        Console.WriteLine($"peak {20 * Math.Log10(Math.Max(probe.Peak, 1e-9f)):0.00} dBFS, clipped samples {probe.Clipped}");
        Console.WriteLine($"limiter over 1 dB in {probe.LimitedMixes} of {probe.Mixes} frames ({100.0 * probe.LimitedMixes / Math.Max(1, probe.Mixes):0.00} %)");
        var stops = probe.Stops;
        // A stop counts only if its step is over twice those around it and also over 0.002, about
        // -54 dBFS, so a faint step of 0.001 at 5x is left out here but may still be listed below.
        Console.WriteLine($"stops and cut-offs {stops.Count}; over 2x the steps around them: {stops.Count(s => s.Ratio > 2 && s.Step > 0.002f)}");
        foreach (var (t, step, ratio) in stops.OrderByDescending(s => s.Ratio).Take(5))
            Console.WriteLine($"  at {t:0.000} s: step {20 * Math.Log10(Math.Max(step, 1e-9f)):0.0} dBFS, {ratio:0.00}x the steps around it");
        return 0;
    }

    /// <summary>Plays the party headless, as <c>--headless --autoplay</c> does, with the mix checked (and recorded).</summary>
    public static (MixProbe Probe, bool Finished) Play(int seed, string assets, string? record, Action<string> lines)
    {
        var world = new World(seed, new FileResourceSource(assets))
        {
            Settings = new Settings([new("Game:Autoplay", "true")]),
        };
        using var entered = world.Enter();
        world.AddScene(PartyScene.Build);
        using var recorder = record is null ? null : new WavRecorder(record);
        var probe = new MixProbe(world.Audio, also: recorder);
        world.Audio.Recorder = probe;
        using var host = new HeadlessHost(world);
        world.BuildScene(0);
        var player = world.FindObjectOfType<AutoPlayer>(includeInactive: true);
        bool finished = false;
        for (int frame = 0; frame < LaunchFrames && !finished; frame++)
        {
            host.Step();
            finished = world.App is HeadlessAppServices { QuitRequested: true };
        }
        world.Shutdown();
        return (probe, finished);
    }

    /// <summary>
    /// 108,000 steps, or 30 minutes at 60 a second, so a party that does not ask to quit still ends
    /// the run.
    /// </summary>
    private const int LaunchFrames = 60 * 60 * 30;
}
