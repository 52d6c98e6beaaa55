using System.Collections;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

internal static class GarlandsAutoplay
{
    /// <summary>
    /// The garland workshop, stage by stage: paints every picture (strokes over each until it passes),
    /// sprinkles sequins on three letters, hangs the letters, places the faces and flower middles, hangs
    /// the ten pieces, and presses the garland's next button after each stage.
    /// </summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var letters = C_MG_Latters.mc_this;
        if (letters == null || C_ButtonNext_Garlands.mc_this == null)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }

        // Stage 0: the letters, row by row, then sequins on a few.
        var brush = letters.c_brushLatters!;
        yield return Paint(p, brush, letters.c_laters, rows: true);
        var shaker = letters.c_sequinsLatters!;
        yield return p.Until(() => IsAt(shaker.Transform, C_SequinsLatters.Rest) && Pressable(shaker), 6f);
        yield return Sprinkle(p, shaker, new[] { letters.c_laters[0], letters.c_laters[6], letters.c_laters[12] });
        yield return Next(p);

        // Stage 1: each letter into its own slot.
        yield return Wait.Seconds(1.1f);
        for (int round = 0; round < 4 && letters.c_laters.Any(l => l is { IsHanging: false }); round++)
            for (int i = 0; i < letters.c_laters.Length; i++)
            {
                if (letters.c_laters[i] is not { IsHanging: false } l) continue;
                yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
                var slot = GarlandsAuthoring.SlotPlace(i);
                yield return p.Drag(AutoPlayer.At(l), slot - new Vector2(0, 0.3f), 0.35f);
                yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
            }
        yield return Next(p);

        // Stage 2: hearts.
        var hearts = C_MG_Heart.mc_this!;
        yield return Paint(p, hearts.c_brushHeart!, hearts.c_heart);
        yield return Next(p);

        // Stages 3 and 4: faces, then onto the dolls.
        var faces = C_MG_Human.mc_this!;
        yield return Paint(p, faces.c_brushHuman!, faces.c_human);
        yield return Next(p);
        yield return Place(p, faces.c_face, faces.c_humanFace.Select(t => t!.mh_target ?? t.Transform).ToArray());
        yield return Next(p);

        // Stages 5 and 6: flowers, then their middles.
        var flowers = C_MG_Flowers.mc_this!;
        yield return Paint(p, flowers.c_brushFlowers!, flowers.c_flowers);
        yield return Next(p);
        yield return Wait.Seconds(0.5f);
        yield return Place(p, flowers.c_flowersCenter, flowers.c_flowersTarget.Select(t => t!.Transform).ToArray());
        yield return Next(p);

        // Stage 7: the ten pieces onto the garland.
        var garland = C_MG_PutGarlands.mc_this!;
        yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 4f);
        for (int i = 0; i < garland.c_garlandMuve.Length; i++)
        {
            if (garland.c_garlandMuve[i] is not { } piece) continue;
            yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
            yield return p.Drag(AutoPlayer.At(piece), GarlandsAuthoring.GarlandPlaces[i] - new Vector2(0, 0.2f), 0.35f);
            yield return Wait.Seconds(0.1f);
        }
        yield return p.Until(() => C_ButtonNext_Garlands.mc_this is { IsPressable: true }, 10f);
        if (C_ButtonNext_Garlands.mc_this is { IsPressable: true } last) yield return p.Tap(last);
    }

    private static bool Pressable(Component c) => c.GetComponent<Collider>() is { Enabled: true };

    private static bool IsAt(Transform t, Vector2 local) => Vector2.Distance(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), local) < 0.01f;

    /// <summary>Presses the garland's next button once it is offered and waits for the next stage to be open.</summary>
    private static IEnumerator Next(AutoPlayer p)
    {
        var hub = C_MG_Garlands.mc_this!;
        int stage = hub.m_idLevelGarlands;
        yield return p.Until(() => C_ButtonNext_Garlands.mc_this is { IsPressable: true }, 20f);
        if (C_ButtonNext_Garlands.mc_this is { IsPressable: true } next) yield return p.Tap(next);
        yield return p.Until(() => hub.m_idLevelGarlands > stage && !(C_Preloader.mc_this?.mh_preloader?.ActiveSelf ?? false), 10f);
    }

    /// <summary>Strokes over the items until each has passed: first all of a row in one go, then one by one.</summary>
    private static IEnumerator Paint(AutoPlayer p, C_Brush brush, IReadOnlyList<C_Paintable?> items, bool rows = false)
    {
        for (int round = 0; round < 6; round++)
        {
            var waiting = items.Where(i => i is { _activLatter: true }).Select(i => i!).ToList();
            if (waiting.Count == 0) yield break;
            yield return p.Until(() => Pressable(brush) && C_Variable.mc_this is { m_activMove: true }, 8f);
            if (rows && round == 0)
            {
                foreach (var row in waiting.GroupBy(i => MathF.Round(i.Transform.Position.Y, 1)))
                {
                    yield return Cover(p, brush, Bounds(row));
                    yield return p.Until(() => Pressable(brush) && C_Variable.mc_this is { m_activMove: true }, 4f);
                    if (!items.Any(i => i is { _activLatter: true })) yield break;
                }
                continue;
            }
            foreach (var item in waiting)
            {
                if (!item._activLatter) continue;
                yield return Cover(p, brush, Bounds(new[] { item }));
                yield return p.Until(() => Pressable(brush) && C_Variable.mc_this is { m_activMove: true } || !items.Any(i => i is { _activLatter: true }), 4f);
            }
        }
    }

    /// <summary>World rectangle around the items' pictures, as tilted and scaled.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<C_Paintable> items)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var i in items)
        {
            if (i.GetComponent<SpriteRenderer>()?.Sprite is not { } s) continue;
            var (lo, hi) = s.LocalBounds;
            foreach (var c in new[] { lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y) })
            {
                var w = i.Transform.TransformPoint(new Vector3(c, 0));
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
        }
        return (min, max);
    }

    /// <summary>Takes the brush, waits for it to tilt, and zig-zags its tip over the rectangle.</summary>
    private static IEnumerator Cover(AutoPlayer p, C_Brush brush, (Vector2 Min, Vector2 Max) box)
    {
        var hold = AutoPlayer.At(brush);
        p.Press(hold);
        yield return null;
        yield return Wait.Seconds(0.36f);
        var offset = brush.Tip() - AutoPlayer.At(brush);
        const float step = 0.05f;
        var (min, max) = (box.Min + new Vector2(0.02f), box.Max - new Vector2(0.02f));
        var points = new List<Vector2>();
        bool left = true;
        for (float y = max.Y; y >= min.Y - step * 0.5f; y -= step, left = !left)
        {
            points.Add(new Vector2(left ? min.X : max.X, y));
            points.Add(new Vector2(left ? max.X : min.X, y));
        }
        var from = hold;
        foreach (var target in points)
        {
            var to = target - offset;
            float seconds = Math.Max(0.05f, Vector2.Distance(from, to) / 4f);
            for (float t = 0; t < 1;)
            {
                t = Math.Min(1, t + p.World.Time.DeltaTime / seconds);
                p.MoveTo(Vector2.Lerp(from, to, t));
                yield return null;
            }
            from = to;
        }
        p.Release();
        yield return null;
    }

    /// <summary>Holds the shaker's spout over each letter until its sequins are all out.</summary>
    private static IEnumerator Sprinkle(AutoPlayer p, C_SequinsLatters shaker, IEnumerable<C_Latters?> targets)
    {
        var spout = (shaker.mh_ray ?? shaker.Transform).Position - shaker.Transform.Position;
        p.Press(AutoPlayer.At(shaker));
        yield return null;
        foreach (var l in targets)
        {
            if (l == null) continue;
            p.MoveTo(AutoPlayer.At(l) - new Vector2(spout.X, spout.Y));
            double end = p.World.Time.Time + 3;
            while (l._idSequins > 0 && p.World.Time.Time < end) yield return null;
        }
        p.Release();
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Drags each piece onto its own target, once the pop-in is done.</summary>
    private static IEnumerator Place(AutoPlayer p, IReadOnlyList<C_PlacingPiece?> pieces, IReadOnlyList<Transform> targets)
    {
        yield return p.Until(() => pieces.All(x => x is null || x.Transform.LocalScale.X >= 0.999f), 3f);
        for (int i = 0; i < pieces.Count && i < targets.Count; i++)
        {
            if (pieces[i] is not { } piece) continue;
            var at = targets[i].Position;
            yield return p.Drag(AutoPlayer.At(piece), new Vector2(at.X, at.Y) - new Vector2(0, 0.3f), 0.35f);
            // One flight at a time, as a child would.
            yield return p.Until(() => !piece.IsFlying, 2f);
        }
    }
}
