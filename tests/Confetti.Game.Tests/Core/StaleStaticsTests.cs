using System.Runtime.CompilerServices;
using Xunit.Abstractions;
using Confetti.Engine;
using Confetti.Game.Levels.Final;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game.Tests.Core;

// Measures the heap of the whole process, so it runs with no other test beside it.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}

/// <summary>
/// One party after another in one process, as a long play session or the test run itself has them:
/// nothing a party kept in statics may hold on to it once its world has shut down.
/// </summary>
[Collection(AloneCollection.Name)]
public class StaleStaticsTests(ITestOutputHelper output)
{
    private const int Parties = 50;

    [Fact]
    public void Fifty_parties_built_and_shut_down_leave_no_world_behind_and_the_static_tables_do_not_grow()
    {
        // The first parties fill what is shared on purpose: the art read from the assets folder, type caches.
        for (int i = 0; i < 3; i++) Play(i);
        long heapBefore = SettledHeap();
        int handlesBefore = Texture2D.HandleEntries, artBefore = ResourceStore.SharedEntries;

        var gone = new List<WeakReference>();
        for (int i = 0; i < Parties; i++) gone.Add(Play(i));

        long heapAfter = SettledHeap();
        output.WriteLine($"managed heap over {Parties} parties: {heapBefore:N0} -> {heapAfter:N0} bytes ({heapAfter - heapBefore:+#,0;-#,0;0}); "
            + $"texture handle entries {handlesBefore} -> {Texture2D.HandleEntries}; shared art entries {artBefore} -> {ResourceStore.SharedEntries}");
        Assert.All(gone, w => Assert.False(w.IsAlive, "a world outlived its shutdown"));
        Assert.Equal(artBefore, ResourceStore.SharedEntries);
        // A texture's entry goes with it: the table holds what lives, as it did after the first parties.
        Assert.InRange(Texture2D.HandleEntries, 0, handlesBefore + 16);
        // A party leaves nothing behind; what remains is the collector's own slack.
        Assert.InRange(heapAfter - heapBefore, long.MinValue, 4L << 20);
    }

    [Fact]
    public void After_a_shutdown_every_current_instance_of_the_party_is_empty_and_a_new_world_starts_with_none()
    {
        World first;
        using (var p = new Party())
        {
            first = p.World;
            p.EnterLevel(6);
            Assert.NotNull(C_MG_Stove.mc_this);
            Assert.True(first.SlotsInUse > 20);
        }
        Assert.Equal(0, first.SlotsInUse);
        using (first.Enter())
        {
            Assert.Null(C_GameMananger.mc_this);
            Assert.Null(C_MG_Stove.mc_this);
            Assert.Null(C_Particle.mc_thic);
            Assert.Equal(0, C_NextButton.SubscriberCount);
        }

        // A world being built, before its scene starts, reaches nothing of the one before.
        var next = new World(2, new FileResourceSource(Party.AssetsRoot));
        next.AddScene(PartyScene.Build);
        next.BuildScene(0);
        using (next.Enter())
        {
            Assert.Null(C_GameMananger.mc_this);
            Assert.Null(C_MG_Final.mc_this);
            Assert.Same(next, AnalyticsController.Instance!.World); // its own, made with its scene
        }
        next.Shutdown();
    }

    [Fact]
    public void Two_parties_side_by_side_each_reach_only_their_own_instances()
    {
        using var a = new Party(seed: 1);
        var ownA = C_Variable.mc_this;
        using var b = new Party(seed: 2);
        var ownB = C_Variable.mc_this;
        Assert.NotNull(ownA);
        Assert.NotNull(ownB);
        Assert.NotSame(ownA, ownB);
        Assert.Same(b.World, ownB!.World);
        using (a.World.Enter()) Assert.Same(ownA, C_Variable.mc_this);

        // A reload of one leaves the other's instances as they were, and rebinds its own.
        b.World.LoadScene(0);
        b.Step(2);
        Assert.NotSame(ownB, C_Variable.mc_this);
        Assert.True(ownB.IsDestroyed);
        using (a.World.Enter()) Assert.Same(ownA, C_Variable.mc_this);
    }

    // The party is built, played into the drawing board (a painting canvas over its textures) and its
    // world shut down; only a weak reference to the world comes back.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Play(int seed)
    {
        using var p = new Party(seed: seed);
        p.EnterLevel(3);
        p.Seconds(1);
        return new WeakReference(p.World);
    }

    private static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
