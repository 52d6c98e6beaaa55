using System.Diagnostics;
using System.Numerics;
using Confetti.Engine;
using Confetti.Game;

namespace Confetti.Bench;

/// <summary>
/// The very busy toddler at scale: bursts of random presses, drags and releases on every room at 4:3,
/// 16:9 and 21:9, each burst in a fresh party, with the party's promises checked at every frame: at most
/// one banner, at most one listener on the next button, the curtain never closed for long, one change of
/// level (or of garland stage) at a time, each room opened once and in the party's order, no warning or
/// error in the log; and after each burst the scripted child takes over and must leave the room within
/// its clean play's time plus 60 s of game time. Every other burst begins as soon as the curtain opening
/// on the room lets presses through, while it is still fading.
/// With <c>--tap-to-carry</c> the party is played in that mode, by the storm and by the scripted child.
/// <c>dotnet run -c Release --project bench/Confetti.Bench -- --storm [--events N] [--aspect 4:3|16:9|21:9|all] [--room N] [--burst N] [--seed N] [--tap-to-carry]</c>
/// </summary>
public static class MonkeyStorm
{
    private static readonly (string Name, int Width, int Height)[] s_aspects = { ("4:3", 1024, 768), ("16:9", 1280, 720), ("21:9", 1680, 720) };

    /// <summary>Game seconds beyond a clean play that a room may take before it counts as stuck.</summary>
    private const double StuckSeconds = 60;
    /// <summary>Game seconds the curtain may stay in the way (a transition and its advert take a few).</summary>
    private const double CurtainSeconds = 15;

    public static int Run(string[] args)
    {
        long events = 5_000_000;
        int burst = 4000, seed = 1;
        int? room = null;
        string aspect = "all";
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--storm": break;
                case "--tap-to-carry": StormParty.TapToCarry = true; break;
                case "--events" when long.TryParse(next, out var n) && n > 0: events = n; i++; break;
                case "--burst" when int.TryParse(next, out var b) && b > 0: burst = b; i++; break;
                case "--seed" when int.TryParse(next, out var s): seed = s; i++; break;
                case "--room" when int.TryParse(next, out var r) && r >= 0 && r <= LevelCatalog.LastLevel: room = r; i++; break;
                case "--aspect" when next is "4:3" or "16:9" or "21:9" or "all": aspect = next; i++; break;
                default:
                    Console.Error.WriteLine($"Unknown storm option '{args[i]}': --events N, --burst N, --seed N, --room 0-{LevelCatalog.LastLevel}, --aspect 4:3|16:9|21:9|all, --tap-to-carry");
                    return 2;
            }
        }

        var aspects = s_aspects.Where(a => aspect == "all" || a.Name == aspect).ToArray();
        var rooms = room is { } only ? new[] { only } : LevelCatalog.Rows.Select(r => r.Id).ToArray();
        long perCombo = Math.Max(1, events / (aspects.Length * rooms.Length));
        var total = Stopwatch.StartNew();
        long sent = 0;
        int bursts = 0;
        var faults = new List<string>();
        Console.WriteLine($"storm: {events:N0} events, {perCombo:N0} a room at each of {string.Join(", ", aspects.Select(a => a.Name))}, bursts of up to {burst}, seed {seed}{(StormParty.TapToCarry ? ", tap to carry" : "")}");
        foreach (var (name, w, h) in aspects)
        {
            foreach (var id in rooms)
            {
                var clean = CleanPlay(id, w, h, seed);
                var sizes = new Random(seed * 31 + id + w);
                long done = 0;
                int n = 0;
                var sw = Stopwatch.StartNew();
                int before = faults.Count;
                while (done < perCombo)
                {
                    // Bursts of all lengths: the child takes over often after short ones, deep chaos after long ones.
                    int size = (int)Math.Min(sizes.Next(Math.Max(1, burst / 20), burst + 1), perCombo - done);
                    bool early = n % 2 == 1;
                    done += Burst(id, w, h, seed * 7919 + id * 131 + n * 17 + w, size, early, clean, faults, $"{name} room {id} burst {n}{(early ? " (from the fade-in)" : "")}");
                    n++;
                    if (faults.Count - before > 20) break; // enough to go on: the rest would say the same
                }
                sent += done;
                bursts += n;
                Console.WriteLine($"  {name,-5} room {id,2}: {done,10:N0} events in {n,4} bursts, {sw.Elapsed.TotalSeconds,6:0.0} s, clean play {clean,5:0.0} s, {faults.Count - before} faults");
            }
        }
        Console.WriteLine($"storm: {sent:N0} events in {bursts} bursts over {rooms.Length} rooms at {aspects.Length} aspects in {total.Elapsed.TotalSeconds:0} s: {faults.Count} faults");
        foreach (var f in faults.Take(40)) Console.WriteLine("  fault: " + f);
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>A party of its own, with every log line kept.</summary>
    private sealed class StormParty : IDisposable
    {
        public readonly List<string> Log = new();

        private static StormParty? s_current;
        private readonly IDisposable _entered;
        private static Settings? s_settings;

        /// <summary>Play the party with tap to carry on.</summary>
        public static bool TapToCarry;

        public StormParty(int seed, int width, int height)
        {
            s_current = this;
            Engine.Log.SetSink((level, line) =>
            {
                if (level != LogLevel.Info && s_current is { } p) lock (p.Log) p.Log.Add($"{level}: {line}");
            });
            if (s_settings is null)
            {
                s_settings = ShippedSettings();
                if (TapToCarry) s_settings[Access.TapToCarryKey] = "true";
            }
            World = new World(seed, new FileResourceSource(FileResourceSource.DefaultRoot())) { Settings = s_settings };
            // The storm's own code between frames (the sequencer, the next button's listeners) reaches this world.
            _entered = World.Enter();
            World.AddScene(PartyScene.Build);
            Host = new HeadlessHost(World, width, height);
            World.BuildScene(0);
            Host.Step();
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        public int Level => C_GameMananger.mc_this?.m_idLevel ?? -1;
        public bool Settled => C_Preloader.mc_this is { } p && !(p.mh_preloader?.ActiveSelf ?? false);

        /// <summary>True once the curtain opening on a room lets presses through to it (or is away).</summary>
        public bool PressesReachRoom => C_Preloader.mc_this is { } p && !p.TakesPresses;

        public bool Enter(int id, bool early = false)
        {
            if (id == 0) return Host.RunUntil(() => Settled, 5);
            if (id >= 2 && C_Player.mc_this is { } guest)
            {
                // Past the guest choice a guest has been chosen (the visits of the gifts wait for one).
                guest._idPlayers = World.Random.Seed & 3;
                guest.f_DoneChoisePlayer();
            }
            C_GameMananger.mc_this!.m_idLevel = id - 1;
            C_GameMananger.mc_this.f_NextLevel();
            Host.StepSeconds(0.1f);
            if (!early) return Host.RunUntil(() => Settled, 10);
            // Past the closing (which takes presses too) to the first frame of the opening that does not.
            return Host.RunUntil(() => C_Preloader.mc_this?.mh_preloader is { ActiveSelf: true } && PressesReachRoom || Settled, 10);
        }

        /// <summary>Hands the party to the scripted child; game seconds until it leaves the room it is in (null: it did not in <paramref name="limit"/>).</summary>
        public double? PlayOn(double limit)
        {
            int level = Level, loads = World.SceneLoads;
            double start = World.Time.Time;
            var player = AutoPlayer.Attach(World, new AutoPlayOptions { Output = _ => { }, LevelTimeout = (float)limit + 30 });
            bool left = Host.RunUntil(() => Level != level || World.SceneLoads > loads, (float)limit);
            if (!left || player.Failed) return null;
            return World.Time.Time - start;
        }

        public void Dispose()
        {
            World.Shutdown();
            Host.Dispose();
            _entered.Dispose();
            s_current = null;
        }

        /// <summary>The settings the game ships with (its store links among them), flattened to Section:Key.</summary>
        private static Settings ShippedSettings()
        {
            var file = Path.Combine(Path.GetDirectoryName(FileResourceSource.DefaultRoot())!, "src", "Confetti", "appsettings.json");
            var values = new List<KeyValuePair<string, string?>>();
            if (!File.Exists(file)) return new Settings();
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var section in doc.RootElement.EnumerateObject())
                foreach (var key in section.Value.EnumerateObject())
                    values.Add(new($"{section.Name}:{key.Name}", key.Value.ValueKind == System.Text.Json.JsonValueKind.String ? key.Value.GetString() : key.Value.GetRawText()));
            return new Settings(values);
        }
    }

    /// <summary>How long the scripted child takes to leave the room in a party nobody touched first.</summary>
    private static double CleanPlay(int id, int width, int height, int seed)
    {
        using var p = new StormParty(seed, width, height);
        if (!p.Enter(id)) return 600;
        return p.PlayOn(600) ?? 600;
    }

    /// <summary>One burst of <paramref name="size"/> events; the events sent. Faults are added to <paramref name="faults"/>.</summary>
    private static long Burst(int id, int width, int height, int seed, int size, bool early, double clean, List<string> faults, string where)
    {
        using var p = new StormParty(seed, width, height);
        if (!p.Enter(id, early)) { faults.Add($"{where}: the curtain never opened on the room"); return size; }
        // Rooms open one at a time, each once, in the party's order (a reload starts again at the menu).
        int nextRoom = id + 1, loads = p.World.SceneLoads;
        string? opening = null;
        void Opened(int level, ILevel _)
        {
            if (p.World.SceneLoads != loads) { loads = p.World.SceneLoads; nextRoom = 1; }
            if (level != nextRoom && opening is null) opening = $"room {level} opened where room {nextRoom} was next";
            nextRoom = level + 1;
        }
        C_GameMananger.LevelOpened += Opened;
        try { return Storm(p, id, width, height, seed, size, clean, faults, where, () => opening); }
        finally { C_GameMananger.LevelOpened -= Opened; }
    }

    private static long Storm(StormParty p, int id, int width, int height, int seed, int size, double clean, List<string> faults, string where, Func<string?> opening)
    {
        var rng = new Random(seed);
        var (left, bottom, right, top) = p.World.Camera.ViewRect;
        var service = AdsPlugin.AdMobAds.AdService.For(p.World);
        double curtainSince = -1;
        long sent = 0;
        bool fault = false;

        void Check()
        {
            if (fault) return;
            string? why = null;
            int banners = service.VisibleBanners.Count();
            if (banners > 1) why = $"{banners} banners on screen";
            else if (C_NextButton.SubscriberCount > 1) why = $"{C_NextButton.SubscriberCount} listeners on the next button";
            else if (opening() is { } wrong) why = wrong;
            else if (Transitions(p.World) is > 1 and var n) why = $"{n} changes of level under way at once";
            else if (p.Log.Count > 0) why = p.Log[0];
            else
            {
                double now = p.World.Time.Time;
                if (p.Settled) curtainSince = -1;
                else if (curtainSince < 0) curtainSince = now;
                else if (now - curtainSince > CurtainSeconds) why = $"the curtain stayed closed for over {CurtainSeconds} s";
            }
            if (why is null) return;
            fault = true;
            faults.Add($"{where}, level {p.Level}, event {sent}: {why}");
        }

        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) { p.Host.Step(); Check(); }
        }

        while (sent < size && !fault)
        {
            // Half the presses land on something pressable (the home button rarely, or the party would
            // mostly be reloading), the rest anywhere at all.
            var targets = p.World.Physics.All
                .Where(c => c.IsActiveAndEnabled && c.GetComponent<C_ReturnButton>() is null && c.GameObject != C_Preloader.mc_this?.mh_preloader)
                .ToList();
            Vector2 at = rng.Next(20) switch
            {
                < 9 when targets.Count > 0 => Pos(targets[rng.Next(targets.Count)]),
                9 when C_ReturnButton.mc_this is { } r && rng.Next(6) == 0 => Pos(r),
                _ => new Vector2((float)(left + rng.NextDouble() * (right - left)), (float)(bottom + rng.NextDouble() * (top - bottom))),
            };
            p.Host.PressWorld(at);
            sent++;
            int hold = rng.Next(1, 6);
            for (int f = 0; f < hold; f++)
            {
                if (rng.Next(3) == 0)
                {
                    p.Host.MoveWorld(at += new Vector2((float)(rng.NextDouble() - 0.5) * 0.3f, (float)(rng.NextDouble() - 0.5) * 0.3f));
                    sent++;
                }
                Step();
            }
            p.Host.Release();
            sent++;
            Step(rng.Next(1, 4));
        }
        if (fault) return sent;

        // Everything started comes to rest, then the child must still get out of wherever the chaos left it.
        for (int i = 0; i < 6 * 60 && !fault; i++) Step();
        if (fault) return sent;
        if (!p.Settled) { faults.Add($"{where}, level {p.Level}: the curtain was left part-way"); return sent; }
        int level = p.Level;
        double limit = (level == id ? clean : CleanPlay(level, width, height, seed)) + StuckSeconds;
        if (p.PlayOn(limit) is null)
            faults.Add($"{where}: stuck in level {level} for over {limit:0} s of game time (a clean play takes {limit - StuckSeconds:0} s)"
                + (p.Log.Count > 0 ? "; the log says: " + Log.OneLine(p.Log[0]) : ""));
        else if (p.Log.Count > 0) faults.Add($"{where}, level {p.Level}, playing on: {p.Log[0]}");
        return sent;
    }

    private static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>Changes of level and of garland stage running now (each closes and opens the curtain).</summary>
    private static int Transitions(World world) =>
        (C_GameMananger.mc_this is { } seq ? world.Routines.Running(seq, "IENextLevel") : 0)
        + (Confetti.Game.Levels.Garlands.C_MG_Garlands.mc_this is { } hub ? world.Routines.Running(hub, "IENextLevel") : 0);
}
