/*
 * Renders the running game to PNG files and reads pixels back from them, so a failed check can be
 * compared by eye with the saved picture. Shot saves and decodes a frame, At looks up the colour
 * at a world position, and Changed measures how far two frames differ. The menu test compares
 * button colours, while the guest test photographs a resting row and then each move against it.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Menu;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.Player;

/// <summary>
/// Pictures of the menu, the four guests and their moves, saved to the temp folder
/// (confetti-opening/) to look at; the checks make sure each picture shows what it should.
/// </summary>
public class OpeningScreenshotTests
{
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "confetti-opening");

    /// <summary>
    /// Decodes the very bytes it saved, so the checks and the file on disk show the same picture. A
    /// later run overwrites files of the same name.
    /// </summary>
    private static Texture2D Shot(Party p, string name)
    {
        Directory.CreateDirectory(s_folder);
        var png = p.Host.RenderPng();
        File.WriteAllBytes(Path.Combine(s_folder, name + ".png"), png);
        return Texture2D.DecodePng(png, name);
    }

    private static (byte R, byte G, byte B) At(Party p, Texture2D shot, Vector2 world)
    {
        var s = p.World.Camera.WorldToScreenPoint(new Vector3(world, 0));
        // Screen Y counts from the bottom and pixel rows from the top, hence the flip: at height
        // 720, screen Y 0 is row 719. The point must lie inside the picture.
        int x = (int)s.X, y = shot.Height - 1 - (int)s.Y;
        int i = (y * shot.Width + x) * 4;
        return (shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]);
    }

    /// <summary>Share of pixels inside the screen box that differ clearly between two pictures.</summary>
    private static double Changed(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        // The right and lower edges are exclusive, and both pictures must have the same width
        // because one index serves both. A pixel counts when its three channel differences add up
        // to more than 60: 25 + 20 + 20 does, 20 + 20 + 20 does not.
        int n = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 60) n++;
            }
        return n / (double)all;
    }

    [Fact]
    public void The_menu_shows_its_four_buttons_where_a_child_can_reach_them()
    {
        using var p = new Party();
        p.Seconds(2f);
        var shot = Shot(p, "menu");
        var menu = C_MG_Start.mc_this!;
        // each button's face colour left of its icon
        (Component Button, string Face, float Left)[] faces =
            { (menu.c_play!, "#FF6FA8", 0.15f), (menu.c_rate!, "#5EC8F2", 0.08f), (menu.c_plenko!, "#9B6BF2", 0.08f), (menu.c_quit!, "#FF9A3C", 0.08f) };
        foreach (var (button, face, left) in faces)
        {
            var c = At(p, shot, Party.Pos(button) + new Vector2(-left, 0.02f));
            var want = Color.FromHex(face);
            // Sum of three channel differences, each from 0 to 1, so 0.35 leaves room for shading
            // but not for a clearly different colour.
            float off = Math.Abs(c.R / 255f - want.R) + Math.Abs(c.G / 255f - want.G) + Math.Abs(c.B / 255f - want.B);
            Assert.True(off < 0.35f, $"{button.GetType().Name} is not showing at its place ({c})");
        }
    }

    [Fact]
    public void The_guests_stand_in_a_row_and_every_move_changes_the_picture()
    {
        using var p = new Party(seed: 2);
        EnterChoiceAndSettle(p);
        Shot(p, "choice");
        // all four side by side for a group picture
        Guest.mh_trans!.LocalPosition = Vector3.Zero;
        // Centres the four about the row's origin, at X -0.93, -0.31, 0.31 and 0.93.
        for (int i = 0; i < 4; i++) Guest.mh_player[i]!.Transform.LocalPosition = new Vector3((i - 1.5f) * 0.62f, 0, 0);
        p.Seconds(0.3f); // let the walk's last step blend into standing
        var row = Shot(p, "row");
        int w = row.Width, h = row.Height;

        var frames = new Dictionary<string, Texture2D>();
        // Each number is how many seconds into the move its picture is taken.
        foreach (var (move, at) in new[] { ("Walk", 0.15f), ("Happy_0", 0.46f), ("Happy_1", 0.3f), ("Happy_2", 0.34f), ("Happy_3", 0.2f),
                     ("LookingLeft_0", 0.6f), ("LookingRight_0", 0.6f), ("Dealing", 0.4f), ("Finish_0", 0.3f), ("Finish_1", 0.3f), ("IdleGift", 0.5f) })
        {
            for (int i = 0; i < 4; i++) Animator(i).Play(move);
            p.Seconds(at);
            frames[move] = Shot(p, move);
            // Back to Idle between moves, so that each one starts from rest.
            for (int i = 0; i < 4; i++) Animator(i).Play("Idle");
            p.Step();
        }
        foreach (var (move, shot) in frames)
        {
            // Only the middle four fifths of the width and three quarters of the height are
            // compared, where the row stands.
            double changed = Changed(row, shot, w / 10, h / 8, w * 9 / 10, h * 7 / 8);
            Assert.True(changed > 0.01, $"{move} barely changes the picture ({changed:P1})");
        }
        // Differing from the resting row is not enough: two variants of a move must also differ
        // from each other.
        Assert.True(Changed(frames["Happy_0"], frames["Happy_1"], 0, 0, w, h) > 0.01);
        Assert.True(Changed(frames["LookingLeft_0"], frames["LookingRight_0"], 0, 0, w, h) > 0.005);
    }
}
