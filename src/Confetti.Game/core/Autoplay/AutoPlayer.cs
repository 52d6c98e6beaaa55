namespace Confetti.Game;

public sealed record AutoPlayOptions
{
    /// <summary>Guest to choose in the guest choice; null picks one from the seed.</summary>
    public int? Guest { get; init; }
    /// <summary>Where the one-line reports go.</summary>
    public Action<string> Output { get; init; } = Console.WriteLine;
    /// <summary>Ask the program to end once the party has reloaded (or the player got stuck).</summary>
    public bool QuitWhenDone { get; init; }
    /// <summary>Game seconds one level may take before the player gives up on it.</summary>
    public float LevelTimeout { get; init; } = 240f;
}

/// <summary>
/// Plays the party as a child would, level by level, through the pointer only: it finds where to press
/// and drag from the game's own objects. It lives across reloads and reports each level it enters. With
/// tap to carry on (<see cref="PointerInput.TapToCarry"/>) it plays by taps alone: every press of a drag
/// or a stroke is a tap, and so is every release.
/// </summary>
public sealed class AutoPlayer : Component, IRests
{
    private Vector2 _screen;
    private bool _down;
    // With tap to carry, what the play holds is played as taps: _carried is what the taps have reached,
    // _lift the frame after a tap's press; _plain while a tap of the play's own is pressed as it is.
    private bool _carried, _lift, _plain;
    private int _lastLevelSeen = -1;
    private int _playing = -1;
    private Routine? _play;
    private double _levelStart;

    public AutoPlayOptions Options { get; private set; } = new();
    public Rng Rng { get; private set; } = new(0);
    /// <summary>True once the party has been walked to its end and the scene reloaded.</summary>
    public bool Finished { get; private set; }
    /// <summary>True when a level could not be finished in time.</summary>
    public bool Failed { get; private set; }
    public List<string> Lines { get; } = new();
    /// <summary>The most frames in a row the player has held the pointer down (by taps: one).</summary>
    public int LongestPress { get; private set; }
    private int _pressFrames;

    /// <summary>Adds the player to a world whose party scene is (or will be) loaded.</summary>
    public static AutoPlayer Attach(World world, AutoPlayOptions? options = null)
    {
        var go = new GameObject("AutoPlayer", world) { DontDestroyOnLoad = true };
        var p = go.AddComponent<AutoPlayer>();
        p.Options = options ?? new AutoPlayOptions();
        p.Rng = new Rng(world.Random.Seed * 7919 + 17);
        p._screen = world.Input.Position; // the pointer stays where the child before left it
        world.Input.Scripted = true;
        world.FrameStarting += p.Feed;
        world.SceneLoaded += p.OnSceneLoaded;
        C_GameMananger.LevelOpened += p.OnLevelOpened;
        return p;
    }

    protected override void OnDestroy()
    {
        World.FrameStarting -= Feed;
        World.SceneLoaded -= OnSceneLoaded;
        C_GameMananger.LevelOpened -= OnLevelOpened;
        World.Input.Scripted = false;
    }

    private void Feed(World world)
    {
        if (!world.Input.TapToCarry || _plain)
        {
            Send(world, _down);
            return;
        }
        // A press of the play is one tap that picks up, its release one tap that lets go: one frame down,
        // then at least one frame up before the next.
        bool down = false;
        if (_lift) _lift = false;
        else if (_down != _carried)
        {
            _carried = _down;
            down = _lift = true;
        }
        Send(world, down);
    }

    private void Send(World world, bool down)
    {
        _pressFrames = down ? _pressFrames + 1 : 0;
        LongestPress = Math.Max(LongestPress, _pressFrames);
        world.Input.FeedScripted(_screen, down);
    }

    private void LetGoOfEverything() => _down = _carried = _lift = _plain = false;

    private void Say(string line)
    {
        Lines.Add(line);
        Options.Output(line);
    }

    private string Now => $"{World.Time.UnscaledTime:0.00}";

    private void OnLevelOpened(int id, ILevel level)
    {
        if (World != (level as Component)?.World) return;
        Say($"level {id} {level.GetType().Name} at {Now} s");
    }

    private void OnSceneLoaded(World world)
    {
        if (World.SceneLoads <= 1 || Finished) return;
        Say($"reload at {Now} s");
        Finish();
    }

    // Its tick only notices a new level, an opened curtain and the level's time running out; what it plays
    // runs in a routine, which keeps the world busy on its own.
    Due IRests.RestsUntil
    {
        get
        {
            if (Finished || Failed) return Due.Never;
            if (C_GameMananger.mc_this is not { } seq) return Due.Never;
            int level = seq.m_idLevel;
            if (level != _lastLevelSeen || (_playing != level && IsOpen(level))) return Due.Now;
            return Due.GameTime(_levelStart + Options.LevelTimeout);
        }
    }

    protected override void Update()
    {
        if (Finished) return;
        var seq = C_GameMananger.mc_this;
        if (seq == null) return;
        int level = seq.m_idLevel;
        if (level != _lastLevelSeen)
        {
            _lastLevelSeen = level;
            _levelStart = World.Time.Time;
            if (level == 0) Say($"level 0 {C_GameMananger.LevelTypes[0].Name} at {Now} s");
        }
        if (_playing != level && IsOpen(level))
        {
            _playing = level;
            _play?.Stop();
            LetGoOfEverything();
            _play = StartRoutine(RunPlay(level));
        }
        if (World.Time.Time - _levelStart > Options.LevelTimeout && !Failed)
        {
            Failed = true;
            Say($"stuck in level {level} at {Now} s");
            Finish();
        }
    }

    private void Finish()
    {
        Finished = true;
        _play?.Stop();
        LetGoOfEverything();
        if (Options.QuitWhenDone) World.App.Quit();
    }

    /// <summary>A level is open once its curtain is away (the menu is open from the start).</summary>
    private static bool IsOpen(int level) =>
        C_GameMananger.Level(level) is not null && !(C_Preloader.mc_this?.mh_preloader?.ActiveSelf ?? false);

    private IEnumerator RunPlay(int level)
    {
        // Something still carried (tap to carry) when the player takes over is let go first, where it is,
        // as a child would, so the play's own taps pick up and let go as it means them to.
        if (World.Input.Carrying) yield return PressAndLetGo(ScreenToWorld(World.Input.Position));
        yield return LevelCatalog.Row(level)?.Play?.Invoke(this) ?? PressNextWhenOffered(this);
    }

    private Vector2 ScreenToWorld(Vector2 screen)
    {
        var w = World.Camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    // ----- what a play may do ---------------------------------------------------------------

    public Vector2 ToScreen(Vector2 world)
    {
        var s = World.Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    public void MoveTo(Vector2 world) => _screen = ToScreen(world);
    public void Press(Vector2 world) { MoveTo(world); _down = true; }
    public void Release() => _down = false;

    /// <summary>An advert over the game waits for its ✕ to appear, then the child closes it.</summary>
    public IEnumerator CloseAdverts()
    {
        for (int guard = 0; guard < 3600; guard++)
        {
            var close = World.FindObjectsOfType<global::AdsPlugin.AdMobAds.HouseAdvertCloseButton>(includeInactive: true)
                .FirstOrDefault(c => c.Screen is { IsClosed: false });
            if (close is null) yield break;
            if (close.IsActiveAndEnabled) yield return PressAndLetGo(At(close));
            else yield return null;
        }
    }

    /// <summary>A tap as a child makes it: down for a few frames, then up (after closing any advert in the way).</summary>
    public IEnumerator Tap(Vector2 world)
    {
        yield return CloseAdverts();
        yield return PressAndLetGo(world);
    }

    private IEnumerator PressAndLetGo(Vector2 world)
    {
        _plain = true; // a tap is a tap, with tap to carry or without
        Press(world);
        yield return Wait.Seconds(0.08f);
        Release();
        yield return Wait.Seconds(0.1f);
        _plain = false;
    }

    public IEnumerator Tap(Component c) => Tap(At(c));

    /// <summary>Press at <paramref name="from"/>, move along a straight line, let go at <paramref name="to"/>.</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, float seconds = 0.6f)
    {
        yield return CloseAdverts();
        Press(from);
        yield return null;
        float t = 0;
        while (t < 1)
        {
            t = Math.Min(1, t + World.Time.DeltaTime / Math.Max(0.05f, seconds));
            MoveTo(Vector2.Lerp(from, to, t));
            yield return null;
        }
        yield return null;
        Release();
        yield return null;
    }

    /// <summary>Press and move through <paramref name="points"/> in turn, then let go.</summary>
    public IEnumerator Stroke(IReadOnlyList<Vector2> points, float secondsPerSegment = 0.15f)
    {
        if (points.Count == 0) yield break;
        yield return CloseAdverts();
        Press(points[0]);
        yield return null;
        for (int i = 1; i < points.Count; i++)
        {
            float t = 0;
            while (t < 1)
            {
                t = Math.Min(1, t + World.Time.DeltaTime / Math.Max(0.02f, secondsPerSegment));
                MoveTo(Vector2.Lerp(points[i - 1], points[i], t));
                yield return null;
            }
        }
        Release();
        yield return null;
    }

    /// <summary>Waits until <paramref name="condition"/> holds or <paramref name="seconds"/> pass.</summary>
    public IEnumerator Until(Func<bool> condition, float seconds = 20f)
    {
        double end = World.Time.Time + seconds;
        while (!condition() && World.Time.Time < end)
        {
            yield return CloseAdverts();
            yield return null;
        }
    }

    /// <summary>The usual end of a level: wait for the next button, press it.</summary>
    public static IEnumerator PressNextWhenOffered(AutoPlayer p)
    {
        yield return p.Until(() => C_NextButton.mc_this is { IsPressable: true }, 60f);
        if (C_NextButton.mc_this is { IsPressable: true } next) yield return p.Tap(next);
        else if (C_GameMananger.mc_this?.m_idLevel == LevelCatalog.LastLevel && C_ReturnButton.mc_this is { IsPressable: true } home)
            yield return p.Tap(home); // the last room is left through the home button
    }
}
