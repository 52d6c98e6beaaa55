/*
 * Checks where the kitchen's things are drawn, in world coordinates, with EdgeWatch doing the
 * measuring. Some tests let EdgeWatch play whole rooms and judge what it reports; the others set
 * up a Party themselves and compare drawn boxes of the guest, the table and the eggs. The egg test
 * depends on its order: the whole egg is measured first, then the eggs are cracked one by one,
 * then the shells are compared with the tray.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

/// <summary>The kitchen's things where they belong: the cracked eggs in their cups, what waits off the table out of sight.</summary>
public class KitchenFitTests
{
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1280, 720 }, { 2520, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nothing_waiting_in_the_kitchen_or_at_the_stove_shows_at_the_screen_s_edge(int width, int height)
    {
        // Both rooms are played before anything is asserted, so one failure message lists the
        // faults of both.
        var faults = EdgeWatch.PlayRoom<C_MG_MakeCake>(width, height).Concat(EdgeWatch.PlayRoom<Levels.Stove.C_MG_Stove>(width, height)).ToList();
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The smallest box round all the given ones. The sequence must not be empty, since Min and Max
    /// throw then.
    /// </summary>
    private static FitTests.Box Union(IEnumerable<FitTests.Box> boxes)
    {
        var b = boxes.ToList();
        return new(b.Min(x => x.MinX), b.Min(x => x.MinY), b.Max(x => x.MaxX), b.Max(x => x.MaxY));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_guest_s_hair_stays_inside_the_screen_through_every_cheer_behind_the_table(int guest)
    {
        var (highest, top, what) = EdgeWatch.GuestTop<C_MG_MakeCake>(guest);
        Assert.True(highest <= top, $"guest {guest}'s {what} reaches {highest:0.000}, past the top at {top}");
    }

    [Fact]
    public void The_guest_s_whole_face_shows_above_the_kitchen_table()
    {
        using var p = new Party();
        // The guest is chosen before the level is entered, and the same id picks the figure
        // measured below.
        C_Player.mc_this!._idPlayers = 1;
        p.EnterLevel<C_MG_MakeCake>();
        p.Seconds(3f); // walked in
        var face = C_Player.mc_this.Guest(1)!.Find("Rig")!.Find("Body")!.Find("Head")!.Find("Face")!.GameObject.GetComponent<SpriteRenderer>()!;
        var table = Party.LevelRoot<C_MG_MakeCake>()!.Transform.Find("Table")!.GameObject.GetComponent<SpriteRenderer>()!;
        var chin = EdgeWatch.DrawnSpan(face).Bottom;
        var edge = EdgeWatch.DrawnTop(table);
        // Y grows upwards, so the face is clear when its lowest drawn point is at or above the
        // table's highest.
        Assert.True(chin >= edge, $"the chin at {chin:0.000} is behind the table's edge at {edge:0.000}");
    }

    [Fact]
    public void Each_cracked_egg_comes_back_with_its_open_shells_inside_the_tray_and_clear_of_its_neighbours()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        var eggs = Cake.c_eggs.Select(e => e!).ToArray();
        // Taken before the first drag, while egg 0 still shows its whole picture; it is the height
        // limit for the shells.
        var whole = EdgeWatch.DrawnBox(eggs[0].mh_eggObj[0]!.GetComponent<SpriteRenderer>()!);
        for (int n = 1; n <= eggs.Length; n++)
        {
            p.Host.Drag(At(eggs[n - 1]), PlateAt, 10);
            // The next egg is dragged only after this one is counted, because no item can be taken
            // while another is being worked.
            p.Until(() => Pad.m_count == n, 5);
        }
        var carton = EdgeWatch.DrawnBox(Tray.Find("Carton")!.GameObject.GetComponent<SpriteRenderer>()!);
        var shells = eggs.Select(e => Union(e.mh_brokenEgg.Select(h => EdgeWatch.DrawnBox(h!.GameObject.GetComponent<SpriteRenderer>()!)))).ToArray();
        for (int i = 0; i < shells.Length; i++)
        {
            var s = shells[i];
            Assert.True(s.MinX >= carton.MinX && s.MaxX <= carton.MaxX, $"egg {i}'s shells ({s}) stick out of the tray ({carton})");
            Assert.True(s.MaxY - s.MinY <= whole.MaxY - whole.MinY, $"egg {i}'s shells ({s}) stand taller than a whole egg ({whole})");
            // Neighbours in the array are compared, so four eggs give three checks: 1 with 0, 2
            // with 1 and 3 with 2.
            if (i > 0) Assert.False(s.Overlaps(shells[i - 1]), $"egg {i}'s shells ({s}) lie over egg {i - 1}'s ({shells[i - 1]})");
        }
    }
}
