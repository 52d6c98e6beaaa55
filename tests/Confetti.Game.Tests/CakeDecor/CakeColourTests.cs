using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Final;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The cake is the colour of the dough it was baked from, in the cake room and at the party.</summary>
public class CakeColourTests
{
    /// <summary>The colour drawn on the side of layer <paramref name="i"/>, between its top and its cut.</summary>
    private static Color Side(Party p, int i)
    {
        var frame = Texture2D.DecodePng(p.Host.RenderPng());
        var at = Level.mh_cake[i]!.Position;
        var s = p.Host.WorldToScreen(new Vector2(at.X - 0.2f, at.Y - 0.035f));
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

    /// <summary>No advert covers the game.</summary>
    private static bool Clear(Party p) =>
        p.Settled && !p.World.FindObjectsOfType<AdsPlugin.AdMobAds.HouseAdvertCloseButton>(includeInactive: true).Any(c => c.Screen is { IsClosed: false });

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [Fact]
    public void The_chocolate_dough_the_scripted_child_makes_bakes_into_a_chocolate_cake_that_goes_on_to_the_party()
    {
        using var p = new Party(seed: 7); // the whole party, so the guests are there to visit
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        p.Until(() => p.In<C_MG_CakeMode>() && Clear(p), 400);
        // The chocolate dough's colour in the bowl (its picture's light fill); the sponge's side is a little darker.
        var chocolate = Color.FromHex("#B8754F");
        for (int i = 0; i < 3; i++)
        {
            var side = Side(p, i);
            Assert.True(Distance(side, chocolate) < 0.15f && side.R > side.G && side.G > side.B, $"layer {i}'s side is {side}, not the chocolate dough's {chocolate}");
        }
        p.Until(() => p.In<C_MG_Final>() && Clear(p), 300);
        Assert.True(Distance(Side(p, 2), chocolate) < 0.15f, $"at the party the cake's side is {Side(p, 2)}");
        Assert.False(player.Failed, string.Join("\n", lines));
    }

    [Fact]
    public void Every_layer_s_sponge_takes_the_dough_the_party_remembers_and_keeps_it_at_the_party()
    {
        using var p = new Party();
        var dough = Color.FromHex("#7FC2A0"); // any colour: the sponge shows what the kitchen made
        PartyMemory.Of(p.World)!.Dough = dough;
        Enter(p);
        Assert.All(Cake.ms_sponge, s => Assert.Equal(dough, s!.Color));
        // Each sponge lies just behind its layer's outline and in front of the layer below.
        for (int i = 0; i < 3; i++)
        {
            var sponge = Cake.ms_sponge[i]!.Transform;
            Assert.Same(Level.mh_cake[i], sponge.Parent);
            Assert.InRange(sponge.Position.Z - Level.mh_cake[i]!.Position.Z, 1e-4f, 0.01f);
        }
        p.EnterLevel<C_MG_Final>();
        Assert.All(Cake.ms_sponge, s => Assert.Equal(dough, s!.Color));
        Assert.All(Cake.ms_sponge, s => Assert.True(s!.IsActiveAndEnabled));
    }
}
