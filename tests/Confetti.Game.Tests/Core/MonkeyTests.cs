using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests;

/// <summary>
/// A very busy toddler: thousands of random presses, drags and releases on every level, also while the
/// curtain moves. Nothing may throw, transitions stay one per press, the curtain never stops half-way,
/// and the level can still be finished afterwards.
/// </summary>
public class MonkeyTests
{
    public static TheoryData<int> Levels() => new(LevelCatalog.Rows.Select(r => r.Id));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_tapping_never_breaks_a_level(int level)
    {
        using var p = new Party(seed: 100 + level);
        if (level > 0) p.EnterLevel(level);
        var rng = new Random(level * 31 + 7);
        var opened = new List<(int Id, double Time)>();
        void Opened(int id, ILevel _) => opened.Add((id, p.World.Time.Time));
        C_GameMananger.LevelOpened += Opened;
        try
        {
            var (left, bottom, right, top) = p.World.Camera.ViewRect;
            for (int press = 0; press < 2000; press++)
            {
                // Half the presses land on something pressable (the home button rarely, or the
                // party would mostly be reloading), the rest anywhere at all.
                var targets = p.World.Physics.All
                    .Where(c => c.IsActiveAndEnabled && c.GetComponent<C_ReturnButton>() is null && c.GameObject != C_Preloader.mc_this!.mh_preloader)
                    .ToList();
                Vector2 at = rng.Next(20) switch
                {
                    < 9 when targets.Count > 0 => Party.Pos(targets[rng.Next(targets.Count)]),
                    9 when C_ReturnButton.mc_this is { } r && rng.Next(6) == 0 => Party.Pos(r),
                    _ => new Vector2((float)(left + rng.NextDouble() * (right - left)), (float)(bottom + rng.NextDouble() * (top - bottom))),
                };
                p.Host.PressWorld(at);
                int hold = rng.Next(1, 6);
                for (int f = 0; f < hold; f++)
                {
                    if (rng.Next(3) == 0) p.Host.MoveWorld(at += new Vector2((float)(rng.NextDouble() - 0.5) * 0.3f, (float)(rng.NextDouble() - 0.5) * 0.3f));
                    p.Step();
                }
                p.Host.Release();
                p.Step(rng.Next(1, 4));
                AssertOneTransitionAtATime(opened);
            }
            p.Host.Release();

            // Let everything that was started come to rest: the curtain is either open or the scene reloaded.
            p.Seconds(6);
            Assert.True(p.Settled, "the curtain was left part-way");
            Assert.Equal(0f, C_Preloader.mc_this!.Opacity);
            Assert.True(C_NextButton.SubscriberCount <= 1, "more than one level listens to the next button");
        }
        finally { C_GameMananger.LevelOpened -= Opened; }

        Assert.DoesNotContain(p.LogLines, l => l.StartsWith("Error"));

        // And the child can still go on from wherever the chaos left the party.
        int now = p.LevelId;
        int loads = p.World.SceneLoads;
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        p.Until(() => p.LevelId == now + 1 && p.Settled || p.World.SceneLoads > loads, 300, what: $"stuck in level {now}");
        Assert.False(player.Failed);
    }

    private static void AssertOneTransitionAtATime(List<(int Id, double Time)> opened)
    {
        for (int i = 1; i < opened.Count; i++)
        {
            if (opened[i].Id <= opened[i - 1].Id) continue; // a reload started over
            Assert.Equal(opened[i - 1].Id + 1, opened[i].Id);
            Assert.True(opened[i].Time - opened[i - 1].Time > 2.4, $"levels {opened[i - 1].Id} and {opened[i].Id} opened {opened[i].Time - opened[i - 1].Time:0.00} s apart");
        }
    }
}
