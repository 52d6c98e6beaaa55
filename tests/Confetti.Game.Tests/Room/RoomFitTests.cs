using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

/// <summary>The room at narrow and wide windows: what a child can press is where a finger can reach it.</summary>
public class RoomFitTests
{
    private static FitTests.Box BoxOf(Component c) => FitTests.BoundsOf(c.GetComponent<Collider>()!)!.Value;

    private static bool Pressable(Component c) => c.GetComponent<Collider>() is { Enabled: true } k && k.IsActiveAndEnabled;

    private static IEnumerable<Collider> LiveColliders(Party p, Transform under) =>
        p.World.Physics.All.Where(c => c.Enabled && c.IsActiveAndEnabled && IsUnder(c.Transform, under));

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    public static TheoryData<int, int, string, float, float> LetGo => new()
    {
        { 800, 600, "garland", -0.45f, 0.8f },   // past the left edge and under the home button
        { 800, 600, "letters", 0.3f, 0.9f },     // past the top edge
        { 1280, 720, "balloon", 1.5f, -0.6f },   // on the next button
        { 2560, 1080, "balloon", -2.1f, 0.78f }, // on the home button at the far left of a wide window
    };

    [Theory]
    [MemberData(nameof(LetGo))]
    public void A_decoration_let_go_past_the_edge_or_under_a_shared_button_rests_nearby_where_a_finger_reaches_it(
        int width, int height, string what, float x, float y)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable && C_ReturnButton.mc_this!.IsPressable, 3);
        Component item;
        if (what == "balloon")
        {
            Drag(p, At(Source(p, "Balloon_Pink")), new(x, y));
            item = Assert.Single(Balloons(p));
        }
        else
        {
            ChoosePage(p, 1);
            item = what == "garland" ? Garland : Letters;
            Drag(p, At(item), new(x, y));
        }
        var placed = item;
        p.Until(() => placed.GetComponent<Collider>()!.Enabled, 1.5f);
        Assert.Same(Pages.f_GetParent(what == "balloon" ? 3 : 4)!.Transform, item.Transform.Parent);
        var faults = FitTests.Faults(p.World);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.InRange(Vector2.Distance(new(x, y), At(item)), 0.05f, 0.6f); // moved, but only out of the way

        // a press at its outer end takes it up again instead of leaving the party
        var box = BoxOf(item);
        var end = new Vector2(x < 0 ? box.MinX + 0.04f : box.MaxX - 0.04f, (box.MinY + box.MaxY) / 2);
        var before = item.Transform.Position;
        Hold(p, end, end + new Vector2(0, -0.2f), 4);
        Assert.NotEqual(before, item.Transform.Position);
        p.Host.Release();
        p.Step();
        p.Seconds(1.2f);
        Assert.Equal(4, p.LevelId);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_panel_its_drop_and_the_word_garland_on_it_lie_on_screen_clear_of_the_next_button(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        ChoosePage(p, 1);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
        var view = FitTests.ViewOf(p.World);
        var next = BoxOf(C_NextButton.mc_this!);
        Drop.Enabled = true; // as while an item is held
        foreach (var c in new Component[] { Drop, Garland, Letters })
        {
            var box = BoxOf(c);
            Assert.True(box.MinX >= view.MinX && box.MaxX <= view.MaxX + 0.005f && box.MaxY <= view.MaxY, $"{c.Name} at {box}");
            Assert.False(box.Overlaps(next), $"{c.Name} at {box} touches the next button at {next}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Buttons_and_panel_waiting_past_the_edges_take_no_presses(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_RoomDecor>() - 1;
        p.Sequencer.f_NextLevel();
        // on the way in: a button takes presses once it is in, not while it waits or slides
        int waiting = 0;
        for (int frame = 0; frame < 60 * 6 && !Ready(); frame++)
        {
            p.Step();
            if (!Level.mh_bg!.ActiveSelf) continue;
            for (int i = 0; i < 4; i++)
                if (Button(i).Transform.LocalPosition.X < C_PanelController.ButtonInX - 1e-3f)
                {
                    waiting++;
                    Assert.False(Pressable(Button(i)), $"button {i} on its way in");
                }
        }
        Assert.True(waiting > 60);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Pressable(Button(i))));
        p.Until(() => Ready(), 1);
        // The panel is this party's once the room has opened.
        var left = Panel.mh_leftAnchor!;
        var right = Panel.mh_rightAnchor!;
        ChoosePage(p, 2);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
        p.Tap(C_NextButton.mc_this!);
        Assert.Empty(LiveColliders(p, left));
        p.Until(() => Panel.mh_panel!.LocalPosition.X >= C_PanelController.PanelOutX - 1e-3f, 2);
        p.Step();
        // out of sight past the edges (a wide window shows the edge they wait past): nothing takes a press
        Assert.Empty(LiveColliders(p, left));
        Assert.Empty(LiveColliders(p, right));
        var source = p.World.FindObjectsOfType<C_PanelButtonRoom>(includeInactive: true).First(s => s._idButton == 1);
        p.Host.PressWorld(At(source));
        p.Step();
        p.Host.Release();
        p.Step();
        Assert.Empty(Cupcakes(p));
    }
}

/// <summary>The room's own buttons at the narrowest window: each on the wall, none on the table.</summary>
public class RoomButtonsTests
{
    [Fact]
    public void At_4_3_the_buttons_at_the_left_edge_stand_clear_of_the_table()
    {
        using var p = new Party(width: 800, height: 600);
        Enter(p);
        var room = p.World.FindObjectsOfType<SpriteRenderer>().Single(sr => sr.Sprite?.Name == "Room/Room");
        // the table's cloth and top in the room's picture
        var table = new[] { "#8ED6F5", "#BDE8FA", "#F1DFC0", "#FFF4E0" }.Select(Color.FromHex).ToArray();
        var tex = room.Sprite!.Texture;
        var (min, max) = room.Sprite.LocalBounds;
        for (int i = 0; i < 4; i++)
        {
            var box = FitTests.BoundsOf(Button(i).GetComponent<Collider>()!)!.Value;
            for (float x = box.MinX; x <= box.MaxX; x += 0.005f)
                for (float y = box.MinY; y <= box.MaxY; y += 0.005f)
                {
                    var local = room.Transform.InverseTransformPoint(new Vector3(x, y, room.Transform.Position.Z));
                    var c = tex.GetPixel((int)((local.X - min.X) * 400), (int)((max.Y - local.Y) * 400));
                    Assert.False(table.Any(t => MathF.Abs(t.R - c.R) + MathF.Abs(t.G - c.G) + MathF.Abs(t.B - c.B) < 0.03f),
                        $"{Button(i).Name} ({box}) lies on the table at ({x:0.00}, {y:0.00})");
                }
        }
    }
}
