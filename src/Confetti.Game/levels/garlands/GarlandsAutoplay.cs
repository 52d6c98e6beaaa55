namespace Confetti.Game.Levels.Garlands;

internal static class GarlandsAutoplay
{
    /// <summary>
    /// The garland workshop, stage by stage: paints every picture (strokes over each until it passes),
    /// sprinkles sequins on three letters, hangs the letters, places the faces and flower middles, hangs
    /// the ten pieces, and presses the garland's next button after each stage.
    /// </summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var hub = C_MG_Garlands.mc_this;
        if (hub == null || C_ButtonNext_Garlands.mc_this == null)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }
        // Each turn plays whatever the stage in front of it still needs, so the play also finishes a
        // workshop someone else has started.
        bool sprinkled = false;
        int workshop = LevelCatalog.IdOf<C_MG_Garlands>();
        for (int guard = 0; guard < 400 && C_GameMananger.mc_this?.m_idLevel == workshop; guard++)
        {
            yield return p.Until(() => !(C_Preloader.mc_this?.mh_preloader?.ActiveSelf ?? false), 10f);
            int stage = hub.m_idLevelGarlands;
            if (C_ButtonNext_Garlands.mc_this is { IsPressable: true })
            {
                if (stage == 0 && !sprinkled && C_MG_Latters.mc_this is { } l)
                {
                    sprinkled = true;
                    var shaker = l.c_sequinsLatters!;
                    yield return p.Until(() => IsAt(shaker.Transform, C_SequinsLatters.Rest) && Pressable(shaker), 3f);
                    yield return Sprinkle(p, shaker, new[] { l.c_laters[0], l.c_laters[6], l.c_laters[12] });
                }
                yield return Next(p);
                continue;
            }
            switch (stage)
            {
                case 0 when C_MG_Latters.mc_this is { } l:
                    yield return Paint(p, l.c_brushLatters!, l.c_laters, rows: true);
                    break;
                case 1 when C_MG_Latters.mc_this is { } l:
                    yield return Hang(p, l);
                    break;
                case 2 when C_MG_Heart.mc_this is { } h:
                    yield return Paint(p, h.c_brushHeart!, h.c_heart);
                    break;
                case 3 when C_MG_Human.mc_this is { } h:
                    yield return Paint(p, h.c_brushHuman!, h.c_human);
                    break;
                case 4 when C_MG_Human.mc_this is { } h:
                    yield return Place(p, h.c_face, h.c_humanFace);
                    break;
                case 5 when C_MG_Flowers.mc_this is { } f:
                    yield return Paint(p, f.c_brushFlowers!, f.c_flowers);
                    break;
                case 6 when C_MG_Flowers.mc_this is { } f:
                    yield return Place(p, f.c_flowersCenter, f.c_flowersTarget);
                    break;
                case 7 when C_MG_PutGarlands.mc_this is { } g:
                    yield return HangPieces(p, g);
                    break;
            }
            yield return Wait.Seconds(0.2f);
        }
    }

    /// <summary>Each loose letter into one of its own free slots.</summary>
    private static IEnumerator Hang(AutoPlayer p, C_MG_Latters letters)
    {
        yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
        for (int i = 0; i < letters.c_laters.Length; i++)
        {
            // Skips empty entries, letters already hanging and letters whose collider is off; a
            // letter skipped here is looked at again on Play's next turn.
            if (letters.c_laters[i] is not { IsHanging: false } l || !Pressable(l)) continue;
            var slot = l.l_trigger.FirstOrDefault(t => !t._used);
            if (slot == null) continue;
            yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
            var at = slot.Transform.Position;
            // The drop point is 0.3 below the slot, so a slot at y 1.0 is aimed at with y 0.7.
            yield return p.Drag(AutoPlayer.At(l), new Vector2(at.X, at.Y) - new Vector2(0, 0.3f), 0.35f);
            yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
        }
    }

    /// <summary>Each piece still lying on the table onto a free place of its kind.</summary>
    private static IEnumerator HangPieces(AutoPlayer p, C_MG_PutGarlands garland)
    {
        yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 4f);
        foreach (var piece in garland.c_garlandMuve)
        {
            if (piece == null || !Pressable(piece)) continue;
            string tag = C_GarlandMuve.f_ReturnName(piece._idGarland);
            // A place fits when it carries the tag derived from the piece's id, and counts as free
            // while its collider is enabled.
            var place = garland.ms_targetSpriteRenderer.FirstOrDefault(sr => sr != null && sr.GameObject.CompareTag(tag) && Pressable(sr));
            if (place == null) continue;
            yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
            yield return p.Drag(AutoPlayer.At(piece), AutoPlayer.At(place) - new Vector2(0, 0.2f), 0.35f);
            yield return Wait.Seconds(0.1f);
            yield return p.Until(() => C_Variable.mc_this is { m_activMove: true }, 3f);
        }
    }

    /// <summary>
    /// False both for a disabled collider and for an object that has none.
    /// </summary>
    private static bool Pressable(Component c) => c.GetComponent<Collider>() is { Enabled: true };

    /// <summary>
    /// Compares local x and y only, within 0.01; z is ignored.
    /// </summary>
    private static bool IsAt(Transform t, Vector2 local) => Vector2.Distance(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), local) < 0.01f;

    /// <summary>Presses the garland's next button once it is offered and waits for the next stage to be open.</summary>
    private static IEnumerator Next(AutoPlayer p)
    {
        var hub = C_MG_Garlands.mc_this!;
        // Read before the tap, since the last wait recognises success by the stage number rising
        // above this one.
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
            if (!Pressable(brush)) yield break;
            if (rows && round == 0)
            {
                foreach (var row in waiting.GroupBy(i => MathF.Round(i.Transform.Position.Y, 1)))
                {
                    // the brush rests below the rows: each row from its lower edge up
                    yield return Cover(p, brush, Bounds(row), upwards: true);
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
        // Starts inverted so that the first corner replaces both values. If no item has a sprite
        // it stays inverted, and Cover then presses and releases without a stroke.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var i in items)
        {
            if (i.GetComponent<SpriteRenderer>()?.Sprite is not { } s) continue;
            var (lo, hi) = s.LocalBounds;
            // All four corners are needed once a picture is tilted: a square from (-1,-1) to (1,1)
            // turned by 45 degrees puts these two corners on one vertical line, giving a box with
            // no width.
            foreach (var c in new[] { lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y) })
            {
                var w = i.Transform.TransformPoint(new Vector3(c, 0));
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
        }
        return (min, max);
    }

    /// <summary>Takes the brush, waits for it to tilt, and zig-zags its tip over the rectangle (from its top, or from its bottom up).</summary>
    private static IEnumerator Cover(AutoPlayer p, C_Brush brush, (Vector2 Min, Vector2 Max) box, bool upwards = false)
    {
        yield return p.CloseAdverts();
        var hold = AutoPlayer.At(brush);
        p.Press(hold);
        yield return null;
        yield return Wait.Seconds(0.36f);
        var offset = brush.Tip() - AutoPlayer.At(brush);
        const float step = 0.065f;
        var (min, max) = (box.Min + new Vector2(0.02f), box.Max - new Vector2(0.02f));
        var points = new List<Vector2>();
        bool left = true;
        for (float d = 0; d <= max.Y - min.Y + step * 0.5f; d += step, left = !left)
        {
            float y = upwards ? min.Y + d : max.Y - d;
            points.Add(new Vector2(left ? min.X : max.X, y));
            points.Add(new Vector2(left ? max.X : min.X, y));
        }
        var from = hold;
        foreach (var target in points)
        {
            var to = target - offset;
            float seconds = Math.Max(0.05f, Vector2.Distance(from, to) / 7f);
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
        yield return p.CloseAdverts();
        // Distance from the shaker's position to its spout, subtracted below so that the spout,
        // not the shaker, is over the letter. Without mh_ray it is zero.
        var spout = (shaker.mh_ray ?? shaker.Transform).Position - shaker.Transform.Position;
        p.Press(AutoPlayer.At(shaker));
        yield return null;
        foreach (var l in targets)
        {
            if (l == null) continue;
            p.MoveTo(AutoPlayer.At(l) - new Vector2(spout.X, spout.Y));
            // Each letter gets at most 3 seconds, so one that never empties cannot hold up the
            // rest. The shaker stays pressed from the first letter to the last.
            double end = p.World.Time.Time + 3;
            while (l._idSequins > 0 && p.World.Time.Time < end) yield return null;
        }
        p.Release();
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Drags each piece still waiting onto a free target, once the pop-in is done.</summary>
    private static IEnumerator Place(AutoPlayer p, IReadOnlyList<C_PlacingPiece?> pieces, IReadOnlyList<C_PlacingTarget?> targets)
    {
        // Pieces are taken only at full size; null entries count as ready.
        yield return p.Until(() => pieces.All(x => x is null || x.Transform.LocalScale.X >= 0.999f), 3f);
        foreach (var piece in pieces)
        {
            if (piece == null || !Pressable(piece)) continue;
            var target = targets.FirstOrDefault(t => t is { IsFree: true });
            if (target == null) yield break;
            // A face target with its own anchor is aimed at through that anchor, other targets
            // through their own position.
            var at = (target is C_HumanFace { mh_target: { } anchor } ? anchor : target.Transform).Position;
            yield return p.Drag(AutoPlayer.At(piece), new Vector2(at.X, at.Y) - new Vector2(0, 0.3f), 0.35f);
            // One flight at a time, as a child would.
            yield return p.Until(() => !piece.IsFlying, 2f);
        }
    }
}
