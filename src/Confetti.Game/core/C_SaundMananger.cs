namespace Confetti.Game;

/// <summary>Plays every sound of the party on seven channels with fixed roles, and fades the music between levels.</summary>
public sealed class C_SaundMananger : C_Current<C_SaundMananger>
{
    /// <summary>
    /// A channel left null makes its own calls do nothing; the others still work.
    /// </summary>
    public AudioSource? ma_bgAudio;
    public AudioClip?[] ma_bgClip = Array.Empty<AudioClip?>();
    public AudioSource? ma_UIAudio;
    public AudioClip?[] ma_UIClip = Array.Empty<AudioClip?>();
    public AudioSource? ma_playerAudio;
    public AudioClip?[] ma_playerClip = Array.Empty<AudioClip?>();
    public AudioSource? ma_otherAudioLoop;
    public AudioSource? ma_otherAudio;
    public AudioSource? ma_otherAudio_0;
    public AudioSource? ma_otherAudio_1;
    public AudioClip?[] ma_otherClip = Array.Empty<AudioClip?>();

    /// <summary>Music by music id: the level table's tunes, then the one after the last level.</summary>
    public static IReadOnlyList<string> MusicPaths => LevelCatalog.MusicPaths;

    /// <summary>
    /// Id 0 is the click of the next and home buttons. f_AddSaund reads exactly two entries, so a
    /// third needs both of its 2s changed.
    /// </summary>
    public static readonly string[] ClickPaths = { "Saund/UI/Button", "Saund/UI/ButtonLeftRight" };

    /// <summary>
    /// Position is the id, so new entries belong at the end. Happy is listed twice and answers to
    /// both 1 and 11.
    /// </summary>
    public static readonly string[] PlayerPaths =
    {
        "Saund/Player/PlayerMuve", "Saund/Player/Happy", "Saund/Player/Sing",
        "Saund/Player/Emotions_0", "Saund/Player/Emotions_1", "Saund/Player/Emotions_2", "Saund/Player/Emotions_3",
        "Saund/Player/Emotions_4", "Saund/Player/Emotions_5", "Saund/Player/Emotions_6", "Saund/Player/Emotions_7",
        "Saund/Player/Happy",
    };

    /// <summary>Effect sounds by id: the shared ones and those each room's manifest declares (an id none declares is silent).</summary>
    public static readonly string?[] EffectPaths = EffectTable(CoreSounds.All.Concat(LevelCatalog.Rows.SelectMany(r => r.Sounds)));

    /// <summary>Puts each sound at its id; an id declared twice is a mistake in the manifests.</summary>
    internal static string?[] EffectTable(IEnumerable<EffectSound> sounds)
    {
        var all = sounds.ToList();
        var table = new string?[all.Count == 0 ? 0 : all.Max(s => s.Id) + 1];
        foreach (var s in all)
        {
            if (s.Id < 0 || table[s.Id] is not null) throw new InvalidOperationException($"effect sound id {s.Id} ({s.Path}) is taken twice or negative");
            table[s.Id] = s.Path;
        }
        return table;
    }

    /// <summary>How far to the side a sound at the screen's edge is placed: a gentle lean, never one ear only.</summary>
    public const float MostPan = 0.4f;

    private Vector3? _placeNext;

    /// <summary>
    /// Places the next sound started here at a point of the world (what made it), instead of where the
    /// child's finger is, which is where nearly every sound comes from.
    /// </summary>
    public void f_Place(Vector3 worldPosition) => _placeNext = worldPosition;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        f_AddSaund();
    }

    /// <summary>
    /// Reads every sound the manager will ask for. The window's start calls it beside the scene's build,
    /// so that the first frame's <see cref="f_Init"/> finds them all read (the store keeps them).
    /// </summary>
    public static void ReadAhead(ResourceStore res)
    {
        foreach (var path in MusicPaths.Concat(ClickPaths).Concat(PlayerPaths).Concat(EffectPaths)) if (path is not null) res.LoadAudio(path);
    }

    private void f_AddSaund()
    {
        ma_bgClip = new AudioClip?[MusicPaths.Count];
        ma_UIClip = new AudioClip?[ClickPaths.Length];
        ma_playerClip = new AudioClip?[PlayerPaths.Length];
        ma_otherClip = new AudioClip?[EffectPaths.Length];
        var res = World.Resources;
        for (int i = 0; i < ma_bgClip.Length; i++) ma_bgClip[i] = res.LoadAudio(MusicPaths[i]);
        if (ma_bgAudio != null)
        {
            ma_bgAudio.Clip = ma_bgClip[0];
            ma_bgAudio.Play();
        }
        for (int i = 0; i < ma_UIClip.Length; i++) ma_UIClip[i] = res.LoadAudio(ClickPaths[i]);
        for (int i = 0; i < ma_playerClip.Length; i++) ma_playerClip[i] = res.LoadAudio(PlayerPaths[i]);
        for (int i = 0; i < ma_otherClip.Length; i++) ma_otherClip[i] = EffectPaths[i] is { } path ? res.LoadAudio(path) : null;
    }

    public void f_BGSaund(int _id) => StartRoutine(nameof(IEBGSaund), _id);

    private IEnumerator IEBGSaund(int _id)
    {
        // Takes 0.8 s, the same as the closing curtain, so the old tune fades as the picture goes
        // dark.
        yield return Loop.Fall(World, 0.8f, SetVolume);
        if (_id >= ma_bgClip.Length) yield break; // the old clip goes on at volume 0
        if (ma_bgAudio != null)
        {
            ma_bgAudio.Stop();
            ma_bgAudio.Clip = Clip(ma_bgClip, _id);
            ma_bgAudio.Play();
        }
        // The new clip is already running, silent, during the delay, so a longer delay also skips
        // more of its opening.
        if (LevelCatalog.MusicDelay(_id) is > 0 and var delay) yield return Wait.Seconds(delay);
        yield return Loop.Rise(World, 0.8f, SetVolume);
    }

    private void SetVolume(float v)
    {
        if (ma_bgAudio != null) ma_bgAudio.Volume = v;
    }

    public void f_Click(int _id)
    {
        if (ma_UIAudio == null) return;
        ma_UIAudio.Stop();
        ma_UIAudio.Clip = Clip(ma_UIClip, _id);
        ma_UIAudio.Pan = PanHere();
        ma_UIAudio.Play();
    }

    public void f_Player(int _id)
    {
        if (ma_playerAudio == null) return;
        ma_playerAudio.Stop();
        ma_playerAudio.Loop = false;
        ma_playerAudio.Clip = Clip(ma_playerClip, _id);
        ma_playerAudio.Pan = PanOfGuest();
        ma_playerAudio.Play();
    }

    public void f_PlayerMuve(int _id)
    {
        if (ma_playerAudio == null) return;
        ma_playerAudio.Stop();
        ma_playerAudio.Loop = true;
        ma_playerAudio.Clip = Clip(ma_playerClip, _id);
        ma_playerAudio.Pan = PanOfGuest();
        ma_playerAudio.Play();
    }

    public void f_PlayerStop()
    {
        if (ma_playerAudio == null) return;
        ma_playerAudio.Stop();
        ma_playerAudio.Loop = false;
    }

    public void f_Saund(int _id)
    {
        var voice = ma_otherAudio != null && ma_otherAudio.IsPlaying ? ma_otherAudio_0 : ma_otherAudio;
        if (voice == null) return;
        voice.Clip = Clip(ma_otherClip, _id);
        voice.Pan = PanHere();
        voice.Play();
    }

    public void f_SaundLoop(int _id)
    {
        if (ma_otherAudioLoop == null) return;
        // Called every frame of a gesture: the sound follows the finger (the mixer glides it there).
        ma_otherAudioLoop.Pan = PanHere();
        if (ma_otherAudioLoop.IsPlaying) return;
        ma_otherAudioLoop.Clip = Clip(ma_otherClip, _id);
        ma_otherAudioLoop.Play();
    }

    public void f_StopSaundLoop() => ma_otherAudioLoop?.Stop();

    public void f_Particle(int _id)
    {
        if (ma_otherAudio_1 == null) return;
        ma_otherAudio_1.Clip = Clip(ma_otherClip, _id);
        // The long shower is the whole screen's celebration: it comes from the middle.
        ma_otherAudio_1.Pan = _id == CoreSounds.ParticleLong ? PanAt(null) : PanHere();
        ma_otherAudio_1.Play();
    }

    /// <summary>
    /// Stops the first effect channel only; a sound that f_Saund moved to ma_otherAudio_0 plays on.
    /// </summary>
    public void f_StopSaund() => ma_otherAudio?.Stop();

    /// <summary>The place of a sound: where the caller said, else where the finger is.</summary>
    private float PanHere()
    {
        var at = _placeNext ?? World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        return PanAt(at);
    }

    /// <summary>A voice comes from the guest (the whole party of guests stands about the middle).</summary>
    private float PanOfGuest() => PanAt(_placeNext ?? (C_Player.mc_this?.mh_trans is { } guest && guest != null ? guest.Position : null));

    private float PanAt(Vector3? at)
    {
        _placeNext = null;
        if (at is not { } p || World.Camera.HalfWidth <= 0) return 0f;
        return MostPan * Math.Clamp(p.X / World.Camera.HalfWidth, -1f, 1f);
    }

    // Callers pass ids from the tables; an id outside one is a silent entry rather than a crash.
    private static AudioClip? Clip(AudioClip?[] table, int id) => (uint)id < (uint)table.Length ? table[id] : null;
}
