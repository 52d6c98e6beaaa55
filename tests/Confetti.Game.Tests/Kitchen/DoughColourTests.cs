using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Stove;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

/// <summary>The dough's colour: what the bowl shows, what goes into the tin, what the party remembers and the stove bakes.</summary>
public class DoughColourTests
{
    private static Color Art(int layer) => KitchenAuthoring.DoughLayers[layer].Colour;

    private static void Near(Color expected, Color actual, string what)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f,
            $"{what}: {actual}, not {expected}");
    }

    [Fact]
    public void Each_dough_layer_s_colour_is_the_light_colour_its_picture_is_drawn_in()
    {
        foreach (var (art, colour) in KitchenAuthoring.DoughLayers)
        {
            var text = File.ReadAllText(Path.Combine(Party.AssetsRoot, art + ".svg"));
            // The light inner shape, drawn shifted up and left over the shade.
            var light = Regex.Match(text, "<g transform=\"translate\\([^)]*\\)\"><path [^>]*fill=\"(#[0-9A-Fa-f]{6})\"").Groups[1].Value;
            Near(Color.FromHex(light), colour, art);
        }
    }

    /// <summary>Alphas of the flour dough, the chocolate dough and the melted chocolate, and the colour the bowl then shows.</summary>
    public static TheoryData<float, float, float, int[], float> Doughs => new()
    {
        { 0, 0, 0, new[] { 0 }, 0 },            // beaten eggs only
        { 0.99f, 0, 0, new[] { 1 }, 0 },        // the flour stirred in, nearly to full
        { 1, 1, 0, new[] { 2 }, 0 },            // the chocolate stirred in
        { 1, 0.5f, 0, new[] { 1, 2 }, 0.5f },   // half way between the flour dough and the chocolate dough
        { 1, 0.3f, 1, new[] { 3 }, 0 },         // melted chocolate poured on top hides what lies under it
    };

    [Theory]
    [MemberData(nameof(Doughs))]
    public void The_dough_s_colour_is_each_worked_layer_over_the_beaten_eggs_as_far_as_it_has_faded_in(float flour, float choco, float melted, int[] layers, float t)
    {
        using var p = new Party();
        Start(p, LevelCatalog.IdOf<C_MG_MakeCake>());
        Plate.mh_doughFlourSpriteRenderer!.Color = new Color(1, 1, 1, flour);
        Plate.mh_doughChocoladeSpriteRenderer!.Color = new Color(1, 1, 1, choco);
        Plate.mh_chocoladSpriteRenderer!.Color = new Color(1, 1, 1, melted);
        var expected = layers.Length == 1 ? Art(layers[0]) : Color.Lerp(Art(layers[0]), Art(layers[1]), t);
        Near(expected, Plate.f_DoughColor(), "the bowl's dough");
    }

    [Fact]
    public void The_dough_pours_into_the_tin_in_its_colour_the_party_remembers_it_and_the_stove_bakes_it()
    {
        using var p = new Party();
        Start(p, LevelCatalog.IdOf<C_MG_MakeCake>());
        var memory = PartyMemory.Of(p.World)!;
        Assert.Equal(PartyMemory.PlainDough, memory.Dough); // nothing made yet
        Plate.mh_doughFlourSpriteRenderer!.Color = new Color(1, 1, 1, 0.99f);
        Plate.mh_doughChocoladeSpriteRenderer!.Color = new Color(1, 1, 1, 0.99f);
        var dough = Plate.f_DoughColor();
        Plate.f_DelitedTesto();
        Assert.Equal(dough, memory.Dough);
        Assert.All(Plate.ms_doughTint, sr => Assert.Equal(dough, sr!.Color));
        Assert.Equal(2, Plate.ms_doughTint.Length); // the stream and the tin's filling
        Assert.Same(Plate.mh_testoDone, Plate.ms_doughTint[1]!.Transform.Parent); // the filling rises with the tin's dough

        // The next room: the same dough in the stove's tin.
        Start(p, LevelCatalog.IdOf<C_MG_Stove>());
        var tin = C_MG_Stove.mc_this!.c_cakeStove!;
        Assert.Equal(dough, tin.ms_dough!.Color);
        Assert.True(tin.ms_dough.IsActiveAndEnabled);
    }
}
