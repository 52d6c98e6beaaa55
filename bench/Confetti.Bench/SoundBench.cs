using System.Globalization;
using Confetti.Engine;
using Confetti.Game;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Gifts;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Stove;

namespace Confetti.Bench;

/// <summary>
/// The game's sounds as a child hears them: each at the volume of the channel it plays on.
/// <c>dotnet run -c Release --project bench/Confetti.Bench -- sounds [--assets DIR]</c>
/// </summary>
public static class SoundBench
{
    /// <summary>A sound of the tables, where it plays and how loud that channel is.</summary>
    public sealed record GameSound(string Name, string Path, string Channel, float Volume, AudioClip Clip, bool Loops = false)
    {
        public bool IsMusic => Channel == "music";
    }

    public static int Run(string[] args)
    {
        string assets = FileResourceSource.DefaultRoot();
        bool details = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
            else if (args[i] == "--details") details = true;
            else
            {
                Console.Error.WriteLine($"Unknown option '{args[i]}' (sounds [--assets DIR] [--details]).");
                return 2;
            }
        }
        var sounds = Load(assets);
        if (details) return Details(sounds);
        var rows = sounds.Select(s => (Sound: s, Lufs: InGameLufs(s), Peak: InGamePeak(s))).ToList();
        int width = rows.Max(r => r.Sound.Name.Length);
        foreach (var (s, lufs, peak) in rows)
            Console.WriteLine($"{s.Name.PadRight(width)} {F(lufs),6} {F(peak),6}");
        var music = rows.Where(r => r.Sound.IsMusic).Select(r => r.Lufs).ToList();
        var effects = rows.Where(r => !r.Sound.IsMusic).Select(r => r.Lufs).ToList();
        Console.WriteLine($"music {F(Median(music))}");
        Console.WriteLine($"effects {F(effects.Min())} {F(Median(effects))} {F(effects.Max())}");
        return 0;
    }

    /// <summary>
    /// One recipe file, each layer alone and all together, as the loader makes it: loudness and peak at a
    /// channel volume, to see which layer holds a sound's peak. <c>recipe FILE.sfx [VOLUME]</c>
    /// </summary>
    public static int Recipe(string[] args)
    {
        if (args.Length is < 1 or > 2) { Console.Error.WriteLine("usage: recipe FILE.sfx [VOLUME]"); return 2; }
        float volume = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 0.85f;
        string text = File.ReadAllText(args[0]);
        void Show(string name, string recipe)
        {
            if (!Confetti.Engine.Audio.Synth.SynthLoader.TryParse(recipe, Path.GetExtension(args[0]), name, out var sound, out var error))
            {
                Console.WriteLine($"{name}: {error}");
                return;
            }
            var mono = SoundLevels.ToLoudness(sound!.Render(), sound.Loudness ?? SoundLevels.Effect, sound.SampleRate, sound.Loops);
            var clip = AudioClip.FromSamples(name, mono, 1, sound.SampleRate);
            var g = new GameSound(name, name, "effect", volume, clip, sound.Loops);
            Console.WriteLine($"{name,-10} {F(InGameLufs(g)),6} {F(InGamePeak(g)),6}");
        }
        Show("all", text);
        var lines = text.Split('\n');
        int first = Array.FindIndex(lines, l => l.TrimStart().StartsWith("layer ", StringComparison.Ordinal));
        var starts = Enumerable.Range(0, lines.Length).Where(i => lines[i].TrimStart().StartsWith("layer ", StringComparison.Ordinal)).ToList();
        for (int k = 0; k < starts.Count; k++)
        {
            int end = k + 1 < starts.Count ? starts[k + 1] : lines.Length;
            var only = lines.Take(first).Concat(lines.Skip(starts[k]).Take(end - starts[k]));
            Show($"layer {k + 1}", string.Join('\n', only));
        }
        return 0;
    }

    /// <summary>
    /// The tunes' share of energy under 100 Hz, and the voices' pitch (median and the middle 80 %) and how
    /// their 4–8 kHz band (breath, consonants) stands against their 0.3–3 kHz band (vowels).
    /// </summary>
    private static int Details(List<GameSound> sounds)
    {
        foreach (var s in sounds.Where(s => s.IsMusic))
            Console.WriteLine($"{s.Name,-12} below 100 Hz {100 * SoundFigures.ShareBelow(s.Clip.Samples, s.Clip.SampleRate, 100),5:0.0} %");
        var all = new List<double>();
        foreach (var s in sounds.Where(s => s.Channel == "player" && s.Name != "PlayerMuve"))
        {
            var mono = s.Clip.Samples;
            var p = SoundFigures.Pitches(mono, s.Clip.SampleRate).Order().ToList();
            all.AddRange(p);
            var spec = SoundFigures.Spectrum(mono);
            double hf = SoundFigures.Band(spec, s.Clip.SampleRate, 4000, 8000) - SoundFigures.Band(spec, s.Clip.SampleRate, 300, 3000);
            string range = p.Count == 0 ? "unvoiced" : $"{p[p.Count / 10]:0}-{p[p.Count * 9 / 10]:0} Hz";
            Console.WriteLine($"{s.Name,-12} pitch {(p.Count > 0 ? Median(p) : double.NaN),5:0} Hz ({range}), 4-8 kHz {-hf,5:0.0} dB under the vowels");
        }
        Console.WriteLine($"voices' median pitch {Median(all):0} Hz");

        // Chimes and jingles over every tune, as written and as the mixer plays them (in the tune's key).
        var tunes = sounds.Where(s => s.IsMusic && s.Clip.Key >= 0).ToList();
        foreach (var chime in sounds.Where(s => s.Clip.FollowsKey))
        {
            string Worst(Func<int, AudioClip> heard)
            {
                var shares = tunes.Select(t => (Tune: t, Share: SoundFigures.InKey(heard(t.Clip.Key).Samples, chime.Clip.SampleRate, t.Clip.Key))).ToList();
                var worst = shares.MinBy(x => x.Share);
                return $"{shares.Count(x => x.Share >= 0.95)}/{shares.Count} tunes, worst {100 * worst.Share:0} % over {worst.Tune.Name}";
            }
            Console.WriteLine($"{chime.Name,-12} in key (95 % of its tones): as written {Worst(_ => chime.Clip)}; as played {Worst(k => chime.Clip.Version(k, 0))}");
        }
        return 0;
    }

    /// <summary>Loudness as the sound reaches the speakers: at its channel's volume, a mono clip on both sides.</summary>
    public static double InGameLufs(GameSound s) => Loudness.Of(AsPlayed(s), 2, s.Clip.SampleRate, s.Loops);

    public static double InGamePeak(GameSound s) => Loudness.PeakDbfs(AsPlayed(s));

    /// <summary>The clip as the mixer sends it out, in the middle: stereo at its channel's volume.</summary>
    public static float[] AsPlayed(GameSound s)
    {
        var samples = s.Clip.Samples;
        if (s.Clip.Channels == 2)
        {
            for (int i = 0; i < samples.Length; i++) samples[i] *= s.Volume;
            return samples;
        }
        var stereo = new float[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = samples[i] * s.Volume;
        return stereo;
    }

    /// <summary>
    /// Every sound of the four tables once, loaded as the game loads it, with the volume of its channel as
    /// the scene sets it. Effects go to the channel their ids are played on.
    /// </summary>
    public static List<GameSound> Load(string assets)
    {
        Log.SetSink((level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine(text); });
        var world = new World(1, new FileResourceSource(assets));
        // The party's current instances are its world's: this thread asks them of this world.
        using var entered = world.Enter();
        world.AddScene(PartyScene.Build);
        using var host = new HeadlessHost(world);
        world.BuildScene(0);
        host.Step();
        var s = C_SaundMananger.mc_this ?? throw new InvalidOperationException("the scene has no sound manager");
        var list = new List<GameSound>();
        var seen = new HashSet<string>();
        void Add(string path, AudioClip? clip, string channel, AudioSource? source)
        {
            if (clip is null || source is null || !seen.Add(path)) return;
            list.Add(new GameSound(path[(path.LastIndexOf('/') + 1)..], path, channel, channel == "music" ? 1f : source.Volume, clip, Loops(assets, path)));
        }
        for (int i = 0; i < s.ma_bgClip.Length; i++) Add(C_SaundMananger.MusicPaths[i], s.ma_bgClip[i], "music", s.ma_bgAudio);
        for (int i = 0; i < s.ma_UIClip.Length; i++) Add(C_SaundMananger.ClickPaths[i], s.ma_UIClip[i], "click", s.ma_UIAudio);
        for (int i = 0; i < s.ma_playerClip.Length; i++) Add(C_SaundMananger.PlayerPaths[i], s.ma_playerClip[i], "player", s.ma_playerAudio);
        for (int i = 0; i < s.ma_otherClip.Length; i++)
        {
            var (channel, source) = EffectChannel(i) switch
            {
                "particle" => ("particle", s.ma_otherAudio_1),
                "loop" => ("loop", s.ma_otherAudioLoop),
                _ => ("effect", s.ma_otherAudio),
            };
            if (C_SaundMananger.EffectPaths[i] is { } path) Add(path, s.ma_otherClip[i], channel, source);
        }
        world.Shutdown();
        return list;
    }

    /// <summary>Whether the recipe at a path loops (music and loop-safe effects): measured round, not into silence.</summary>
    private static bool Loops(string assets, string path)
    {
        foreach (var ext in new[] { ".score", ".sfx" })
        {
            string file = System.IO.Path.Combine(assets, path + ext);
            if (File.Exists(file) && Confetti.Engine.Audio.Synth.SynthLoader.TryParse(File.ReadAllText(file), ext, path, out var sound, out _))
                return sound!.Loops;
        }
        return false;
    }

    /// <summary>The effects played through the loop channel: the gestures' sounds, which last while a finger works.</summary>
    private static readonly int[] LoopSounds =
    [
        CoreSounds.Draw, GarlandsSounds.Blesk, DrawingSounds.Wisp, KitchenSounds.Sugar, KitchenSounds.Mixer, KitchenSounds.WorkSpon,
        KitchenSounds.Testo, KitchenSounds.WispTable, StoveSounds.StoveWork, CakeDecorSounds.CutTort, CakeDecorSounds.Cream,
        GiftsSounds.Bell, KitchenSounds.Chocolad,
    ];

    /// <summary>Which call plays an effect id: bursts through the particle channel, gestures through the loop channel.</summary>
    public static string EffectChannel(int id) =>
        id == CoreSounds.Particle || id == CoreSounds.ParticleLong ? "particle" : LoopSounds.Contains(id) ? "loop" : "effect";

    public static double Median(IReadOnlyList<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string F(double v) => double.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) : "-inf";
}
