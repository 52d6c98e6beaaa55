using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>Where the brushes wait: clear of the letters at work, out of sight of the widest window when parked.</summary>
public class BrushPlacesTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_letters_brush_waits_on_screen_and_clear_of_every_letter_upright_and_tilted(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var brush = Letters.c_brushLatters!;
        var view = FitTests.ViewOf(p.World);
        void Clear(string how)
        {
            var box = FitTests.BoundsOf(brush.GetComponent<Collider>()!)!.Value;
            Assert.True(box.MinX >= view.MinX && box.MaxX <= view.MaxX && box.MinY >= view.MinY + FitTests.BannerStrip, $"the brush {how} ({box}) is not all on screen above the banner");
            foreach (var l in Letters.c_laters)
            {
                var letter = FitTests.SpriteBounds(l!.GetComponent<SpriteRenderer>()!);
                Assert.False(box.Overlaps(letter), $"the brush {how} ({box}) lies on {l.Name} ({letter})");
            }
        }
        BrushReady(p, brush);
        Clear("as it arrives");
        // one stroke over the first letter: it flies back tilted
        HoldTipAt(p, brush, Party.Pos(Letters.c_laters[0]!));
        p.Host.Release();
        p.Step();
        BrushReady(p, brush);
        p.Seconds(0.4f);
        Assert.True(MathF.Abs(brush.Transform.LocalRotation.Z) > 0.4f);
        Clear("after a stroke");
    }

    /// <summary>Each painting stage, the brush it parks and how the stage is reached.</summary>
    public static TheoryData<int> PaintingStages => new() { 2, 3, 5 };

    [Theory]
    [MemberData(nameof(PaintingStages))]
    public void A_brush_sent_home_waits_out_of_sight_of_the_widest_window(int stage)
    {
        using var p = new Party(width: 2400, height: 1000); // 2.4:1, the widest the rooms are drawn for
        GoTo(p, stage);
        C_Brush brush = stage switch { 2 => C_MG_Heart.mc_this!.c_brushHeart!, 3 => C_MG_Human.mc_this!.c_brushHuman!, _ => C_MG_Flowers.mc_this!.c_brushFlowers! };
        var view = FitTests.ViewOf(p.World);
        BrushReady(p, brush);
        for (int i = 0; i < 4; i++) C_Drawing.mc_this!.f_GetColor(i);
        HoldTipAt(p, brush, new Vector2(0, -0.6f));
        p.Host.Release();
        p.Step();
        p.Until(() => Button.IsPressable, 3);
        p.Seconds(1.2f); // home, and tilted as a stroke left it
        var box = FitTests.SpriteBounds(brush.GetComponent<SpriteRenderer>()!);
        Assert.False(box.Overlaps(view), $"the brush sent home ({box}) shows at the edge of {view}");
    }
}
