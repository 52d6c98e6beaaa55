using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>What the child paints is what the workshop shows afterwards: on the dolls, round the flower middles, on the garland.</summary>
public class ChildsWorkTests
{
    private static C_MG_Heart Hearts => C_MG_Heart.mc_this!;
    private static C_MG_Human Faces => C_MG_Human.mc_this!;
    private static C_MG_Flowers Flowers => C_MG_Flowers.mc_this!;
    private static C_MG_PutGarlands Garland => C_MG_PutGarlands.mc_this!;

    private static Texture2D TextureOf(Component c) => c.GetComponent<SpriteRenderer>()!.Sprite!.Texture;

    /// <summary>
    /// Walks the workshop to <paramref name="stage"/>; each painting stage on the way is painted through
    /// its own canvas (every picture filled with its brush's colour) and ended by the child's release.
    /// </summary>
    private static void PaintedTo(Party p, int stage)
    {
        if (!p.In<C_MG_Garlands>()) Enter(p);
        while (Hub.m_idLevelGarlands < stage)
        {
            int now = Hub.m_idLevelGarlands;
            if (now == 0)
                foreach (var l in Letters.c_laters) l!._activLatter = false;
            if (now is 2 or 3 or 5)
            {
                C_Brush brush = now switch { 2 => Hearts.c_brushHeart!, 3 => Faces.c_brushHuman!, _ => Flowers.c_brushFlowers! };
                BrushReady(p, brush);
                int n = now switch { 2 => Hearts.c_heart.Length, 3 => Faces.c_human.Length, _ => Flowers.c_flowers.Length };
                for (int i = 0; i < n; i++) C_Drawing.mc_this!.f_GetColor(i);
                p.Tap(new Vector2(1.4f, -0.7f)); // the release that tests the pictures
            }
            else Button.f_ActivButton();
            Next(p);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A point of a picture, in pixels from its top-left corner, where the object shows it.</summary>
    private static Vector2 PointOf(Component c, float px, float py)
    {
        var sprite = c.GetComponent<SpriteRenderer>()!.Sprite!;
        var (min, max) = sprite.LocalBounds;
        var local = new Vector3(min.X + px / sprite.Rect.Width * (max.X - min.X), max.Y - py / sprite.Rect.Height * (max.Y - min.Y), 0);
        return Flat(c.Transform.TransformPoint(local));
    }

    [Fact]
    public void The_faces_on_the_dolls_the_flowers_round_the_middles_and_the_garland_s_pieces_are_the_pictures_the_child_painted()
    {
        using var p = new Party();
        PaintedTo(p, 4);
        var faces = Faces.c_human.Select(h => TextureOf(h!)).ToList();
        var onDolls = Faces.c_face.Select(f => TextureOf(f!)).ToList();
        Assert.All(onDolls, t => Assert.Contains(t, faces));
        Assert.Equal(3, onDolls.Distinct().Count());

        PaintedTo(p, 6); // the flowers painted, their middles to place
        p.Until(() => Flowers.c_flowersCenter.All(c => c!.Transform.LocalScale.X >= 0.999f), 3);
        var flowers = Flowers.c_flowers.Select(f => TextureOf(f!)).ToList();
        var waiting = Flowers.mh_bg[1]!.GetComponentsInChildren<SpriteRenderer>()
            .Where(sr => sr.Sprite is not null && sr.GetComponent<Collider>() is null && sr.Sprite.Rect.Width == flowers[0].Width && sr.Name != "Room")
            .Select(sr => sr.Sprite!.Texture).ToList();
        Assert.Equal(flowers.OrderBy(t => t.NativeHandle), waiting.OrderBy(t => t.NativeHandle));

        PaintedTo(p, 7); // the garland
        p.Until(() => Pad.m_activMove, 3);
        var painted = new[] { flowers, Hearts.c_heart.Select(h => TextureOf(h!)).ToList(), faces };
        foreach (var piece in Garland.c_garlandMuve)
            Assert.Contains(TextureOf(piece!), painted[piece!._idGarland]);
        Assert.Equal(10, Garland.c_garlandMuve.Select(g => TextureOf(g!)).Distinct().Count());

        // and that is what the window shows: the brushes' colours on the pieces, the hair still hair
        var flower = Garland.c_garlandMuve[0]!;
        var heart = Garland.c_garlandMuve[4]!;
        var face = Garland.c_garlandMuve[7]!;
        Assert.True(Near(p.Seen(PointOf(flower, 110, 36)), Flowers.c_brushFlowers!.m_color, 0.1f), "a flower on the garland is not the child's colour");
        Assert.True(Near(p.Seen(PointOf(heart, 70, 110)), Hearts.c_brushHeart!.m_color, 0.1f), "a heart on the garland is not the child's colour");
        Assert.False(Near(p.Seen(PointOf(face, 150, 42)), Faces.c_brushHuman!.m_color, 0.15f), "a face on the garland has its hair painted over");
    }

    [Fact]
    public void A_painted_face_keeps_its_hair()
    {
        using var p = new Party();
        GoTo(p, 3);
        BrushReady(p, Faces.c_brushHuman!);
        for (int i = 0; i < Faces.c_human.Length; i++) C_Drawing.mc_this!.f_GetColor(i);
        p.Step();
        var skin = Faces.c_brushHuman!.m_color;
        foreach (var face in Faces.c_human)
        {
            // the cheek is the brush's colour, the top of the head is not: it shows the face's own hair
            Assert.True(Near(p.Seen(PointOf(face!, 62, 140)), skin, 0.06f), $"{face!.Name} is not painted");
            var top = p.Seen(PointOf(face!, 150, 42));
            Assert.False(Near(top, skin, 0.15f), $"{face.Name}'s hair is filled in skin colour");
            var hair = face.GameObject.GetComponentsInChildren<SpriteRenderer>().Single(sr => sr.GameObject != face.GameObject);
            Assert.True(Near(top, hair.Sprite!.Texture.GetPixel(150, 42), 0.06f), $"{face.Name} does not show its hair");
        }
    }

    [Fact]
    public void The_finished_garland_keeps_each_piece_where_the_child_hung_it_and_takes_them_along_as_it_moves()
    {
        using var p = new Party();
        GoTo(p, 7);
        p.Until(() => Pad.m_activMove, 3);
        var garland = Garland.mh_garland!;
        // Another order than the pieces' own: flowers and hearts the other way round along the garland.
        int[] placeOf = { 3, 2, 1, 0, 6, 5, 4, 9, 7, 8 };
        var hungAt = new Dictionary<C_GarlandMuve, Vector2>();
        for (int i = 0; i < 10; i++)
        {
            var piece = Garland.c_garlandMuve[i]!;
            var place = Garland.ms_targetSpriteRenderer[placeOf[i]]!;
            p.Until(() => Pad.m_activMove, 2);
            Drop(p, Party.Pos(piece), Party.Pos(place) - new Vector2(0, 0.2f));
            p.Until(() => Pad.m_activMove, 1.5f);
            hungAt[piece] = Flat(place.Transform.Position - garland.Position);
        }
        p.Until(() => Garland.Finished == 1, 1.5f);
        p.Seconds(0.5f); // the garland on its way down
        foreach (var (piece, at) in hungAt)
        {
            Assert.True(piece.GameObject.ActiveInHierarchy && piece.GetComponent<SpriteRenderer>()!.Enabled, $"{piece.Name} is gone from the finished garland");
            var now = Flat(piece.Transform.Position - garland.Position);
            Assert.True(Vector2.Distance(at * garland.LocalScale.X, now) < 1e-3f, $"{piece.Name} moved off its place on the garland");
            Assert.True(piece.Transform.Position.Z < garland.Position.Z, $"{piece.Name} is behind the garland's string");
        }
        // the finished garland's own picture is the plain string: nothing ready-made hangs on it
        Assert.Same(Garland.ms_garlandSprite[0], Garland.ms_garlandSpriteRenderer!.Sprite);
        p.Until(() => Button.IsPressable, 3);
        foreach (var (piece, at) in hungAt)
            Assert.True(Vector2.Distance(at, Flat(piece.Transform.Position - garland.Position)) < 1e-3f);
    }
}
