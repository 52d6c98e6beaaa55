/*
 * Plays the finale from the decorated cake's arrival to the restart of the party. Most tests first
 * decorate a cake through the real decorating room, since the candles placed there become the
 * flames that hold back the celebration. Blowing out is done by tapping, and the balloons'
 * m_doneGames counts how often the celebration has started. Tests either jump straight into the
 * level or go through the sequencer when the opening itself matters.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Final;
using Confetti.Game.Tests.CakeDecor;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.Final;

public class FinaleTests
{
    private static readonly Vector2 OnCake = new(0.02f, -0.25f);

    /// <summary>A party whose cake got two candles and a sweet in the decorating room.</summary>
    private static (Party P, List<C_DecorCake> Decor) DecoratedParty()
    {
        var p = QuietParty();
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        var decor = new List<C_DecorCake>
        {
            Place(p, 0, 0, OnCake + new Vector2(-0.18f, 0.05f)),
            Place(p, 0, 3, OnCake + new Vector2(0.18f, 0.05f)),
        };
        // Sweets are placed from tab 1, so it must be open before the next line. The sweet thus
        // ends up at index 2, after the two candles, and a test below picks it by that index.
        ChooseTab(p, 1);
        decor.Add(Place(p, 1, 0, OnCake + new Vector2(0, -0.08f)));
        // The caller takes over the party and has to dispose of it, which the tests do with a
        // using on the first item.
        return (p, decor);
    }

    /// <summary>No adverts between the rooms: a house advert would lie over the party table.</summary>
    private static Party QuietParty() => new(build: w =>
    {
        w.Settings = new Settings(new Dictionary<string, string?> { ["Ads:Enabled"] = "false" });
        PartyScene.Build(w);
    });

    private static C_BalonsFinal Balloons => C_BalonsFinal.mc_this!;

    private static void BlowOut(Party p, GameObject flame)
    {
        var box = flame.GetComponent<BoxCollider>()!;
        // Aims at the height of the collider's centre instead of the flame's origin, so that the
        // tap lands inside the box.
        p.Tap(Party.Pos(flame.GetComponent<C_Fire>()!) + new Vector2(0, box.Center.Y));
    }

    [Fact]
    public void The_decorated_cake_stands_on_the_party_table_with_its_decorations_and_its_candles_lit()
    {
        var (p, decor) = DecoratedParty();
        using var _ = p;
        // Taken before the room changes and relative to each decoration's parent, so the later
        // comparison still holds although the cake itself is moved to the table.
        var local = decor.Select(d => d.Transform.LocalPosition).ToArray();
        p.EnterLevel<C_MG_Final>();
        Assert.Same(Cake.mh_parent[1]!.Transform, Cake.Transform.Parent);
        Assert.Equal(C_Cake.FinalPlace, Cake.Transform.LocalPosition);
        Assert.Equal(local, decor.Select(d => d.Transform.LocalPosition).ToArray());
        Assert.All(decor, d => Assert.True(d.GameObject.ActiveInHierarchy));
        Assert.All(Cake.l_fire, f => Assert.True(f.ActiveInHierarchy));
        Assert.Equal(2, Cake.l_fire.Count);
        // Two candles still burn, so the celebration must not have begun.
        Assert.Equal(0, Balloons.m_doneGames);

        // The flames flicker through their frames.
        var sr = Cake.l_fire[0].GetComponent<C_Fire>()!.ms_spriteRenderer!;
        var seen = new HashSet<Sprite?>();
        // The set keeps each distinct sprite once, so its size matches the flame's frame count
        // only if 30 steps show the whole cycle and nothing else.
        for (int i = 0; i < 30; i++) { p.Step(); seen.Add(sr.Sprite); }
        Assert.Equal(CakeDecorAuthoring.FlameFrames, seen.Count);
    }

    [Fact]
    public void Blowing_out_the_last_flame_starts_the_celebration_exactly_once()
    {
        var (p, _) = DecoratedParty();
        using var __ = p;
        p.EnterLevel<C_MG_Final>();
        // A snapshot, because blowing out a flame removes it from the cake's list; the second
        // flame is still needed after the list is empty.
        var flames = Cake.l_fire.ToArray();
        BlowOut(p, flames[0]);
        Assert.False(flames[0]);
        Assert.Single(Cake.l_fire);
        Assert.Equal(0, Balloons.m_doneGames);
        BlowOut(p, flames[1]);
        Assert.Empty(Cake.l_fire);
        Assert.Equal(1, Balloons.m_doneGames);
        Assert.All(Balloons.c_ballonsParticle, b => Assert.True(b!.ms_balonSpriteRenderer!.Enabled));
        Cake.f_DelitedFier(flames[1]); // a late word about a flame that is gone starts nothing
        p.Seconds(7f); // the fireworks repeat; the celebration does not start over
        Assert.Equal(1, Balloons.m_doneGames);
    }

    [Fact]
    public void A_cake_without_candles_starts_the_celebration_as_the_finale_opens()
    {
        using var p = new Party();
        // The decorating room is skipped, so there is no flame to wait for and the count is
        // already 1 on entry.
        p.EnterLevel<C_MG_Final>();
        Assert.Equal(1, Balloons.m_doneGames);
        Assert.All(Balloons.c_ballonsParticle, b => Assert.True(b!.mc_collider!.Enabled));
    }

    [Fact]
    public void The_home_button_slides_in_a_second_after_the_finale_opens_and_starts_the_party_over()
    {
        using var p = QuietParty();
        // Set one below the finale's id so that the sequencer's own step to the next level opens
        // it.
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_Final>() - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => C_MG_Final.mc_this!.mh_bg!.ActiveSelf, 3);
        // The clock starts when the background turns active, not when the level change was asked
        // for, so the transition does not count towards the measured time.
        double opened = p.World.Time.Time;
        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 4);
        Assert.InRange(p.World.Time.Time - opened, 1.95, 2.15); // a second's wait, then the button's own slide
        Assert.Equal(0, C_NextButton.SubscriberCount); // the finale has no end of its own
        p.Tap(C_ReturnButton.mc_this!);
        p.Until(() => p.World.SceneLoads == 2, 2);
    }

    [Fact]
    public void The_decorations_on_the_cake_stay_put_in_the_finale_even_with_the_drag_flag_left_up()
    {
        var (p, decor) = DecoratedParty();
        using var _ = p;
        var sweet = decor[2];
        // Opens the sweet's own tab again, so that a closed tab cannot be the reason it stays put.
        ChooseTab(p, 1);
        Pad.m_activMove = true; // as if a room before had left it up
        Pad.m_doneWork = true;
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_Final>() - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => C_MG_Final.mc_this!.mh_bg!.ActiveSelf, 3);
        p.Until(() => p.Settled, 3);
        Assert.False(Pad.m_activMove);
        // Read only once the party has settled; otherwise movement from the room's opening could
        // be mistaken for the drag's effect.
        var at = sweet.Transform.Position;
        p.Host.Drag(Party.Pos(sweet), Party.Pos(sweet) + new Vector2(0.5f, 0.4f), 10);
        p.Seconds(1f);
        Assert.Equal(at, sweet.Transform.Position);
    }

    [Fact]
    public void A_popped_side_balloon_comes_back_from_below_and_a_popped_crowd_balloon_keeps_its_look()
    {
        using var p = new Party();
        p.EnterLevel<C_MG_Final>();
        p.Seconds(3f);
        var side = Balloons.c_ballonFinalMuver[7]!; // the nearest of the right-hand four
        p.Tap(Party.Pos(side) + new Vector2(0, 0.13f));
        // Between the pop and the return the whole balloon is hidden and the used picture shows;
        // the checks after the wait expect the reverse.
        Assert.False(side.ms_balonSpriteRenderer!.Enabled);
        Assert.True(side.ms_usedSpriteRenderer!.Enabled);
        p.Until(() => side.ms_balonSpriteRenderer.Enabled, 1);
        // Compared to one decimal place, so a balloon that has already risen slightly, to -1.96
        // for instance, still passes.
        Assert.Equal(-2f, side.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, side.Transform.LocalPosition.Z);
        Assert.False(side.ms_usedSpriteRenderer.Enabled);

        // Takes a crowd balloon near the middle of the view, where a tap can reach it; First
        // throws if there is none at that moment.
        var crowd = Balloons.c_ballonsParticle.First(b => b!.Transform.Position.Y is > -0.7f and < 0.7f && MathF.Abs(b.Transform.Position.X) < 1.2f)!;
        // The sprite and tint are noted before the tap, as the test is about both surviving the
        // pop.
        var look = crowd.ms_balonSpriteRenderer!.Sprite;
        var tint = crowd.ms_usedSpriteRenderer!.Color;
        p.Tap(Party.Pos(crowd) + new Vector2(0, 0.13f));
        p.Until(() => crowd.ms_balonSpriteRenderer.Enabled, 1);
        Assert.Same(look, crowd.ms_balonSpriteRenderer.Sprite);
        Assert.Equal(tint, crowd.ms_usedSpriteRenderer.Color);
        Assert.True(crowd.Transform.LocalPosition.Y < -1.9f);
    }
}
