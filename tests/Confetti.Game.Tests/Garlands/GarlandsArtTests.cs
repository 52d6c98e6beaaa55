/*
 * Checks the pixels of the pictures to paint and the positions of what is touched. The pixel test
 * reads textures straight from the store without starting a game, while the other two start a
 * Party and inspect the objects it built.
 */
using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The workshop's art: it loads cleanly, keeps to plain shapes, and the pictures to paint look unpainted.</summary>
public class GarlandsArtTests
{
    private static ResourceStore Store => new(new FileResourceSource(Party.AssetsRoot));


    public static TheoryData<string> Paintables()
    {
        var data = new TheoryData<string> { "Garlands/Heart", "Garlands/Face", "Garlands/Flower" };
        // Letters repeat in the word but share a picture, so each is tested once.
        foreach (var ch in GarlandsAuthoring.Word.Distinct()) data.Add($"Garlands/Letter_{ch}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Paintables))]
    public void A_picture_to_paint_is_pale_inside_a_dark_outline_until_painted(string path)
    {
        var tex = Store.LoadTexture(path)!;
        int own = 0, pale = 0, dark = 0, coloured = 0;
        for (int i = 0; i < tex.Width * tex.Height; i++)
        {
            var c = tex.GetPixel(i % tex.Width, i / tex.Width);
            // Soft edge pixels are left out, so the shares below are of nearly opaque pixels.
            if (c.A < 0.9f) continue;
            own++;
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            if (min > 0.8f) pale++;
            else if (max < 0.4f) dark++;
            // Colour is the spread between channels: (1, 0.7, 0.7) spreads 0.3 and counts as
            // coloured, but is neither pale nor dark.
            if (max - min > 0.2f && max > 0.5f) coloured++;
        }
        Assert.True(pale > own * 0.35, $"{path}: only {pale} of {own} pixels are pale");
        Assert.True(dark > own * 0.1, $"{path}: the outline is thin ({dark} of {own})");
        Assert.True(coloured < own * 0.02, $"{path} is already coloured ({coloured} of {own})");
    }

    [Fact]
    public void The_word_has_thirteen_letters_each_with_its_art_and_seven_sequin_spots_inside_it()
    {
        Assert.Equal(13, GarlandsAuthoring.Word.Length);
        using var p = new Party();
        foreach (var l in C_MG_Latters.mc_this!.c_laters)
        {
            Assert.Equal(7, l!.mh_sequins.Length);
            var tex = l.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            foreach (var s in l.mh_sequins)
            {
                var local = s!.Transform.LocalPosition;
                // Converts local units to pixels at 400 per unit from the centre, with Y flipped
                // because rows count downwards. In a 200 by 200 texture, (0.125, 0.0625) becomes
                // pixel (150, 75).
                var c = tex.GetPixel((int)(local.X * 400 + tex.Width / 2f), (int)(tex.Height / 2f - local.Y * 400));
                Assert.True(c.A > 0.9f, $"a sequin of {l.Name} lies off the letter");
            }
        }
    }

    [Fact]
    public void Everything_a_child_touches_lies_within_reach_and_clear_of_the_banner()
    {
        using var p = new Party();
        var points = GarlandsAuthoring.HeartPlaces.Concat(GarlandsAuthoring.FacePlaces).Concat(GarlandsAuthoring.FlowerPlaces).Concat(GarlandsAuthoring.GarlandPlaces)
            .Concat(Enumerable.Range(0, 13).Select(GarlandsAuthoring.SlotPlace));
        foreach (var at in points)
        {
            Assert.InRange(at.X, -1.2f, 1.2f);
            Assert.InRange(at.Y, -0.6f, 0.8f);
        }
        // Pieces of later stages are inactive at the start, so the search must include them.
        var pieces = p.World.FindObjectsOfType<C_PlacingPiece>(includeInactive: true).Cast<Component>()
            .Concat(p.World.FindObjectsOfType<C_GarlandMuve>(includeInactive: true)).ToList();
        // Without this count, a search that found nothing would pass the loop below.
        Assert.Equal(3 + 4 + 10, pieces.Count);
        foreach (var piece in pieces)
        {
            var pos = piece.Transform.Position;
            Assert.InRange(pos.X, -1.2f, 1.2f);
            // Tests the lower edge, not the centre: a sprite 0.4 high at -0.6 reaches -0.8 and
            // passes.
            Assert.True(pos.Y - piece.GetComponent<SpriteRenderer>()!.Sprite!.Size.Y / 2 > -0.85f, $"{piece.Name} reaches into the banner");
        }
    }
}
