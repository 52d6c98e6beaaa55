using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Room;

namespace Confetti.Game.Tests.Room;

public class RoomArtTests
{
    private static ResourceStore Store() => new(new FileResourceSource(Party.AssetsRoot));


    [Fact]
    public void The_room_fills_the_widest_window_and_every_sprite_the_room_asks_for_exists()
    {
        var room = Store().LoadTexture("Room/Room")!;
        Assert.Equal((1920, 800), (room.Width, room.Height));
        for (int i = 3; i < room.Pixels.Length; i += 4) Assert.Equal(255, room.Pixels[i]);

        var names = new List<string> { "Room/Board", "Room/Panel", "Room/Spot", "Room/Garland", "Room/LettersRope" };
        names.AddRange(RoomAuthoring.ButtonNames.SelectMany(b => new[] { $"Room/Button_{b}_On", $"Room/Button_{b}_Off" }));
        names.AddRange(RoomAuthoring.BalloonColours.Select(c => $"Room/Balloon_{c}"));
        names.AddRange(RoomAuthoring.CupcakeKinds.Select(c => $"Room/Cupcake_{c}"));
        names.AddRange(Enumerable.Range(0, RoomAuthoring.Word.Length).Select(i => $"Room/Letter_{i}"));
        Assert.DoesNotContain(names, n => !File.Exists(Path.Combine(Party.AssetsRoot, n + ".svg")));
    }

    [Fact]
    public void Buttons_are_big_enough_to_tap_and_on_and_off_look_different()
    {
        var res = Store();
        foreach (var b in RoomAuthoring.ButtonNames)
        {
            var on = res.LoadTexture($"Room/Button_{b}_On")!;
            var off = res.LoadTexture($"Room/Button_{b}_Off")!;
            Assert.True(Math.Min(on.Width, on.Height) / Sprite.DefaultPixelsPerUnit >= 0.18f, $"{b} is too small to tap");
            Assert.False(on.Pixels.AsSpan().SequenceEqual(off.Pixels), $"{b} looks the same on and off");
        }
    }

    [Fact]
    public void Balloons_come_in_different_colours_and_cupcakes_in_different_kinds()
    {
        var res = Store();
        foreach (var set in new[] { RoomAuthoring.BalloonColours.Select(c => "Room/Balloon_" + c), RoomAuthoring.CupcakeKinds.Select(c => "Room/Cupcake_" + c) })
        {
            var middles = set.Select(path =>
            {
                var t = res.LoadTexture(path)!;
                int i = ((t.Height / 3) * t.Width + t.Width / 2) * 4;
                return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
            }).ToList();
            Assert.Equal(middles.Count, middles.Distinct().Count());
            Assert.True(middles.Count >= 3);
        }
    }
}

public class RoomLetterGarlandTests
{
    [Fact]
    public void The_word_garland_shows_the_letters_painted_in_the_workshop_at_the_same_height_and_keeps_the_rest()
    {
        using var p = new Party();
        var workshop = C_MG_Latters.mc_this!.c_laters;
        var painted = workshop.Single(l => l!._idLatters == 1)!; // the first A
        painted.m_painted = true;
        var room = C_MG_RoomDecor.mc_this!;
        var before = room.ms_letters.Select(l => l!.Sprite).ToArray();
        float height = before[1]!.Size.Y * room.ms_letters[1]!.Transform.LocalScale.Y;

        Decor.Enter(p);

        Assert.Same(painted.GetComponent<SpriteRenderer>()!.Sprite, room.ms_letters[1]!.Sprite);
        Assert.Equal(height, room.ms_letters[1]!.Sprite!.Size.Y * room.ms_letters[1]!.Transform.LocalScale.Y, 3);
        Assert.All(Enumerable.Range(0, before.Length).Where(i => i != 1), i => Assert.Same(before[i], room.ms_letters[i]!.Sprite));
    }
}
