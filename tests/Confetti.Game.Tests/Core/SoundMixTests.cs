/*
 * Measures the party's sound in numbers. Each test builds a Party first; most then read the sound
 * manager through C_SaundMananger.mc_this, and either analyse its clips directly or drive the game
 * and look at what the channels play. Heard pairs the effect and voice clips with the volume and
 * looping of the channel that plays them, and AsHeard turns such an entry into LUFS, so that
 * effects, voices and music can be compared on one scale. The first test instead records the whole
 * mix while the autoplayer goes through the party.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Gifts;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game.Tests;

/// <summary>The party's sound as a child hears it: the whole mix, the balance, the voices, the chimes' key, the song, the places.</summary>
public class SoundMixTests
{
    [Fact]
    public void The_whole_party_goes_out_under_minus_1_dBFS_unclipped_and_never_steps_at_a_stop()
    {
        using var p = new Party(seed: 7);
        // The probe is set as the mixer's recorder before the autoplayer is attached, so the run
        // is measured from its first frame.
        var probe = new MixProbe(p.World.Audio);
        p.World.Audio.Recorder = probe;
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        p.Until(() => player.Finished, 900);
        Assert.False(player.Failed);

        // 300 * 44100 is 13,230,000 frames, five minutes of sound. Without this floor a short or
        // silent run would pass the peak and clipping checks.
        Assert.True(probe.Frames > 300 * 44100, $"only {probe.Frames / 44100.0:0} s of sound");
        Assert.True(probe.Peak <= AudioMixer.Ceiling, $"peak {20 * Math.Log10(probe.Peak):0.000} dBFS");
        Assert.Equal(0, probe.Clipped);
        // The party piles sounds up (a return sound on both effect channels over a sparkle and the music): the
        // limiter is reached, and holds.
        Assert.True(probe.Peak > AudioMixer.Knee, "the party should reach the limiter somewhere");
        // The check on steps below passes on an empty list, so enough stops must have been heard
        // for it to mean anything.
        Assert.True(probe.Stops.Count > 30, $"only {probe.Stops.Count} stops heard");
        // A stop counts as a step only when it is over both limits: a ratio of 5 with a step of
        // 0.001 is let through.
        var steps = probe.Stops.Where(s => s.Ratio > 2 && s.Step > 0.002f).Select(s => $"{s.Seconds:0.000} s: {s.Ratio:0.0}x").ToList();
        Assert.True(steps.Count == 0, "steps at stops: " + string.Join(", ", steps));
    }

    /// <summary>Every sound of the tables once, each version a child can hear (a voice's takes, a chime in each tune's key), at its channel's volume.</summary>
    private static IEnumerable<(string Name, AudioClip Clip, float Volume, bool Loops)> Heard(C_SaundMananger s)
    {
        // Tunes with a negative key have none to follow and are dropped, as are empty slots.
        var keys = s.ma_bgClip.Where(c => c is { Key: >= 0 }).Select(c => c!.Key).Distinct().ToList();
        // Shared by the three tables below: a clip used in several slots is listed once, with the
        // volume and looping of the first slot that reaches it.
        var seen = new HashSet<AudioClip>();
        // A key of -1 asks for a take in no particular key. A clip with one take that follows the
        // key, with three keys in use, gives 1 + 3 = 4 entries.
        IEnumerable<(string, AudioClip, float, bool)> Versions(AudioClip? clip, float volume, bool loops)
        {
            if (clip is null || !seen.Add(clip)) yield break;
            for (int take = 0; take < clip.Takes; take++) yield return ($"{clip.Name} take {take}", clip.Version(-1, take), volume, loops);
            if (clip.FollowsKey)
                foreach (int key in keys) yield return ($"{clip.Name} in key {key}", clip.Version(key, 0), volume, loops);
        }
        foreach (var c in s.ma_UIClip) foreach (var v in Versions(c, s.ma_UIAudio!.Volume, false)) yield return v;
        for (int i = 0; i < s.ma_playerClip.Length; i++)
            foreach (var v in Versions(s.ma_playerClip[i], s.ma_playerAudio!.Volume, i == PlayerSounds.PlayerMuve)) yield return v;
        for (int i = 0; i < s.ma_otherClip.Length; i++)
        {
            // Bursts play on the sparkle channel, gestures on the loop channel, the rest as effects.
            var channel = i == CoreSounds.Particle || i == CoreSounds.ParticleLong ? s.ma_otherAudio_1! : LoopIds.Contains(i) ? s.ma_otherAudioLoop! : s.ma_otherAudio!;
            foreach (var v in Versions(s.ma_otherClip[i], channel.Volume, LoopIds.Contains(i))) yield return v;
        }
    }

    /// <summary>
    /// Slots of ma_otherClip measured as loops at the loop channel's volume. One left out of this
    /// list would be measured as a single shot at the effect channel's volume, and its loudness
    /// would come out wrong.
    /// </summary>
    private static readonly int[] LoopIds =
    [
        CoreSounds.Draw, GarlandsSounds.Blesk, DrawingSounds.Wisp, KitchenSounds.Sugar, KitchenSounds.Mixer, KitchenSounds.WorkSpon,
        KitchenSounds.Testo, KitchenSounds.WispTable, StoveSounds.StoveWork, CakeDecorSounds.CutTort, CakeDecorSounds.Cream,
        GiftsSounds.Bell, KitchenSounds.Chocolad,
    ];

    /// <summary>Loudness from the speakers: the mono clip on both sides at its channel's volume.</summary>
    private static double AsHeard(AudioClip clip, float volume, bool loops) =>
        Loudness.Of(clip.Samples, 1, clip.SampleRate, loops) + SoundLevels.BothSides + 20 * Math.Log10(volume);

    [Fact]
    public void Every_effect_and_voice_sounds_at_minus_16_LUFS_give_or_take_2_and_the_music_6_to_8_under_them()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        // AsHeard adds the volume in decibels, so a channel at 0.5 brings its clip down by about 6
        // dB.
        var effects = Heard(s).Select(h => (h.Name, Lufs: AsHeard(h.Clip, h.Volume, h.Loops))).ToList();
        // The band is -18 to -14 LUFS: a clip at -18.5 is 2.5 away and is reported by name.
        var off = effects.Where(e => Math.Abs(e.Lufs + 16) > 2).Select(e => $"{e.Name} {e.Lufs:0.0}").ToList();
        Assert.True(off.Count == 0, "off the mark: " + string.Join(", ", off));

        // A median, so that one loud or quiet clip does not shift the level the music is held
        // against.
        var median = effects.Select(e => e.Lufs).Order().ElementAt(effects.Count / 2);
        // Distinct keeps a tune that fills several slots from weighing more than once in the
        // median.
        var music = s.ma_bgClip.Distinct().Select(c => AsHeard(c!, s.ma_bgAudio!.Volume, true)).Order().ToList();
        double musicMedian = music[music.Count / 2];
        // Effects at -16 and music at -23 give 7, inside the range. Single tunes get one more
        // decibel either way below.
        Assert.InRange(median - musicMedian, 6, 8);
        Assert.All(music, m => Assert.InRange(median - m, 5, 9));
    }

    [Fact]
    public void The_voices_are_pitched_like_childrens_under_420_Hz()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var all = new List<double>();
        foreach (var voice in s.ma_playerClip.Skip(1).Distinct())
        {
            var pitches = SoundFigures.Pitches(voice!.Samples, voice.SampleRate).Order().ToList();
            // With too few readings the median would say little, and with none the index below
            // would fail.
            Assert.True(pitches.Count > 10, $"{voice.Name} is hardly voiced");
            double median = pitches[pitches.Count / 2];
            Assert.InRange(median, 250, 420);
            // Readings are pooled, so a voice with more voiced sound weighs more in the overall
            // median than a short one.
            all.AddRange(pitches);
        }
        Assert.True(all.Order().ElementAt(all.Count / 2) < 420);
    }

    [Fact]
    public void Chimes_and_jingles_play_in_the_key_of_the_tune_that_is_on()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var chimes = s.ma_otherClip.Where(c => c is { FollowsKey: true }).Distinct().ToList();
        Assert.True(chimes.Count >= 5, $"only {chimes.Count} chimes follow the music");
        bool clashed = false;
        foreach (var tune in s.ma_bgClip.Distinct())
        {
            // The key is passed to Version and InKey below, so a tune without one could not be
            // checked.
            Assert.True(tune!.Key >= 0, $"{tune.Name} states no key");
            foreach (var chime in chimes)
            {
                var heard = chime!.Version(tune.Key, 0);
                double share = SoundFigures.InKey(heard.Samples, heard.SampleRate, tune.Key);
                Assert.True(share > 0.95, $"{chime.Name} over {tune.Name}: {share:P0} of it in key");
                // Measures the chime as written, not the version for this key. One pair under 0.8
                // is enough to set the flag.
                clashed |= SoundFigures.InKey(chime.Samples, chime.SampleRate, tune.Key) < 0.8;
            }
        }
        // The control for the loop above: if no chime clashed as written, the in-key check would
        // pass even if Version changed nothing.
        Assert.True(clashed, "as written, in C, some chimes should clash with some tunes");

        // In the game: the sparkle of a burst takes the key of the music playing.
        var music = s.ma_bgAudio!;
        music.Stop();
        // f_Particle has to find this tune on the music channel, so the clip is set and playing
        // before the burst.
        music.Clip = s.ma_bgClip.First(c => c!.Key == 4); // the cake's tune, in E
        music.Play();
        s.f_Particle(CoreSounds.Particle);
        Assert.Same(s.ma_otherClip[CoreSounds.Particle], s.ma_otherAudio_1!.Clip);
        // Clip keeps the table's own clip while Sounding is the version in E. Same compares
        // references, so Version must hand back one instance for the same key and take.
        Assert.Same(s.ma_otherClip[CoreSounds.Particle]!.Version(4, 0), s.ma_otherAudio_1.Sounding);
    }

    [Fact]
    public void The_guests_sing_until_the_finales_music_comes_in()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        p.EnterLevel(10);
        var voice = s.ma_playerAudio!;

        // Both halves are needed: the voice channel may be playing another clip, or still hold the
        // song after it has stopped.
        Assert.True(voice.IsPlaying && ReferenceEquals(voice.Clip, s.ma_playerClip[PlayerSounds.Sing]), "the guests should be singing");
        p.Until(() => s.ma_bgAudio!.Volume > 0, 25, "the finale's music to come in");
        // Still singing as the music starts to come in, and done soon after: no silence between them.
        Assert.True(voice.IsPlaying && ReferenceEquals(voice.Clip, s.ma_playerClip[PlayerSounds.Sing]), "the song ended before the music came in");
        p.Seconds(2f);
        Assert.False(voice.IsPlaying && ReferenceEquals(voice.Clip, s.ma_playerClip[PlayerSounds.Sing]), "the song should end as the music comes up");
    }

    [Fact]
    public void A_sound_comes_gently_from_where_the_finger_is_and_a_celebration_from_the_middle()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        float edge = p.World.Camera.HalfWidth;
        p.Host.MoveWorld(new Vector2(edge, 0));
        // The moved pointer reaches the game's input only with a step.
        p.Step();
        // Clears the effect channel first, as the drop's pan is read from this same channel.
        s.ma_otherAudio!.Stop();
        s.f_Saund(CoreSounds.Drop);
        Assert.Equal(C_SaundMananger.MostPan, s.ma_otherAudio.Pan, 3);
        s.f_Click(ClickSounds.Button);
        Assert.Equal(C_SaundMananger.MostPan, s.ma_UIAudio!.Pan, 3);
        s.f_Particle(CoreSounds.ParticleLong);
        // The finger is still at the right edge, so a pan of 0 shows that the long burst ignores
        // it.
        Assert.Equal(0f, s.ma_otherAudio_1!.Pan);

        p.Host.MoveWorld(new Vector2(-edge / 2, 0));
        p.Step();
        s.f_Particle(CoreSounds.Particle);
        // Pan grows in proportion to the distance from the middle: half way to the left edge gives
        // half of MostPan, negative.
        Assert.Equal(-C_SaundMananger.MostPan / 2, s.ma_otherAudio_1.Pan, 2);
        // A caller that knows where its sound comes from says so, for the next sound only.
        s.f_Place(new Vector3(edge, 0, 0));
        s.f_Particle(CoreSounds.Particle);
        Assert.Equal(C_SaundMananger.MostPan, s.ma_otherAudio_1.Pan, 3);
        // The same call with no new place falls back to the finger, still half way to the left.
        s.f_Particle(CoreSounds.Particle);
        Assert.Equal(-C_SaundMananger.MostPan / 2, s.ma_otherAudio_1.Pan, 2);
        // The music stays in the middle.
        Assert.Equal(0f, s.ma_bgAudio!.Pan);
    }
}
