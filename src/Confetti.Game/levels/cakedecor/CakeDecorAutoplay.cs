/*
 * Plays the cake room by itself as one coroutine: cutting, creaming, decorating, then the next
 * button. It acts through AutoPlayer's strokes, taps and drags and reads progress back from the
 * room's shared objects (C_MG_CakeMode, C_Variable, C_Drawing). The stages keep this order because
 * a tube ignores presses until a layer waits for its cream. Retries are counted, so a stroke that
 * paints too little cannot repeat for ever. CutPath and CreamPath plan where the blade or nozzle
 * should go, and Offset turns that into where the finger goes.
 */
namespace Confetti.Game.Levels.CakeDecor;

internal static class CakeDecorAutoplay
{
    /// <summary>Where the autoplay puts decorations: (group, item, point on the cake), on every layer; at least two candles.</summary>
    internal static readonly (int Group, int Item, Vector2 At)[] Placements =
    {
        (0, 0, new Vector2(-0.2f, -0.23f)), (0, 2, new Vector2(0.03f, -0.21f)), (0, 3, new Vector2(0.25f, -0.23f)),
        (1, 0, new Vector2(-0.17f, -0.38f)), (1, 2, new Vector2(0.2f, -0.38f)),
        (2, 0, new Vector2(0.03f, -0.41f)),
        (3, 0, new Vector2(-0.25f, -0.63f)), (3, 1, new Vector2(0.29f, -0.63f)),
    };

    /// <summary>The cake: both cuts, a different cream on each layer, a handful of decorations, next.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var level = C_MG_CakeMode.mc_this;
        var knife = level?.c_knife;
        var pad = C_Variable.mc_this;
        if (level == null || knife == null || pad == null)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }

        // Cut is tested before each attempt, so a cut already made costs no stroke, and m_cutDone
        // ends both loops.
        for (int cut = 0; cut < 2 && !knife.m_cutDone; cut++)
            for (int attempt = 0; attempt < 3 && !knife.m_cutDone && !Cut(knife, cut); attempt++)
            {
                yield return p.Until(() => KnifeAtRest(knife, pad), 6f);
                yield return Wait.Seconds(0.2f);
                yield return p.Stroke(CutPath(knife, cut), 0.5f);
                yield return Wait.Seconds(0.1f);
                // m_cutDone also ends this wait, so finished cutting does not depend on the knife
                // coming back to rest.
                yield return p.Until(() => KnifeAtRest(knife, pad) || knife.m_cutDone, 3f);
            }

        var kinds = new List<int> { 0, 1, 2 };
        for (int layer = 0; layer < 3; layer++)
        {
            yield return p.Until(() => level.m_layerWaits && pad.m_doneWork, 12f);
            yield return Wait.Seconds(0.2f);
            int kind = kinds[p.Rng.Range(0, kinds.Count)];
            // Remove takes the value, not the index: drawing 1 leaves { 0, 2 }, so no cream is
            // used twice.
            kinds.Remove(kind);
            var tube = level.c_tubeMove[kind];
            var cream = C_Cream.mc_this;
            if (tube == null || cream == null) break;
            // Taken before the first stroke; a later difference in m_count is the sign that this
            // layer is finished.
            int count = pad.m_count;
            for (int attempt = 0; attempt < 4 && pad.m_count == count && level.m_layerWaits; attempt++)
            {
                // The stroke starts on the tube, and that press also chooses it, which C_TubeMove
                // allows only while m_doneWork holds. Picture 0 lies on the bottom layer, so the
                // layer counter serves as the picture index.
                yield return p.Stroke(CreamPath(tube, cream.mh_cream[Math.Min(layer, 2)]!, attempt), 0.3f);
                yield return Wait.Seconds(0.1f);
                yield return p.Until(() => !level.m_layerWaits || pad.m_count != count || (pad.m_activMove && TubeAtRest(tube)), 4f);
                if (!pad.m_activMove || !TubeAtRest(tube)) break; // it passed and is leaving
            }
            yield return p.Until(() => pad.m_count != count || !level.m_layerWaits, 4f);
        }

        var panel = C_PanelDecorCake.mc_this;
        yield return p.Until(() => pad.m_activMove && pad.m_doneWork && C_NextButton.mc_this is { IsPressable: true }, 15f);
        if (panel != null)
            foreach (var (group, item, at) in Placements)
            {
                if (panel.m_idDecor != group && panel.c_buttonsDecorCake[group] is { } tab)
                {
                    yield return p.Tap(tab);
                    yield return p.Until(() => !panel.IsSwitching && panel.f_TabsTakePresses(), 3f);
                }
                // The item number is a child index in the order of CakeDecorAuthoring.Groups, so
                // (0, 2) is Candle_Mint.
                if (panel.mh_decor[group]?.Transform is not { } shelf || item >= shelf.ChildCount) continue;
                var from = AutoPlayer.At(shelf.GetChild(item).GameObject.GetComponent<C_ButtonsPanelDecorCake>()!);
                // Pressed at its middle, the decoration lands where the finger lets go.
                yield return p.Drag(from, at, 0.5f);
                yield return p.Until(() => pad.m_activMove && pad.m_doneWork, 3f);
                yield return Wait.Seconds(0.15f);
            }
        yield return Wait.Seconds(0.5f);
        yield return AutoPlayer.PressNextWhenOffered(p);
    }

    private static bool Cut(C_Knife knife, int i) => C_Drawing.mc_this is { } d && d.f_Color(i, C_Knife.CutShare);

    /// <summary>
    /// Position alone is not enough: m_activMove must be set too, or the knife cannot be taken yet.
    /// </summary>
    private static bool KnifeAtRest(C_Knife knife, C_Variable pad) =>
        pad.m_activMove && Vector2.Distance(new Vector2(knife.Transform.LocalPosition.X, knife.Transform.LocalPosition.Y), C_Knife.Rest) < 0.01f;

    private static bool TubeAtRest(C_TubeMove tube) =>
        MathF.Abs(tube.Transform.LocalPosition.X - C_TubeMove.RestX) < 0.01f && MathF.Abs(tube.Transform.LocalPosition.Y - tube._startY) < 0.01f;

    /// <summary>
    /// From the knife's rest round to the far end of cut <paramref name="i"/> (clear of the cuts, so only the
    /// cut itself takes paint), then back along it, the cut showing behind the blade.
    /// </summary>
    private static Vector2[] CutPath(C_Knife knife, int i)
    {
        var blade = Offset(knife, knife.mh_ray);
        var strip = knife.mh_transCake[i]!.Position;
        float half = (knife.ms_spriteCake[i]?.Size.X ?? 0.7f) / 2 + 0.06f;
        var y = strip.Y;
        // Cut 0 is approached from above and cut 1 from below, each on the side away from the
        // other cut.
        float clear = i == 0 ? 0.1f : -0.1f;
        // The first point is the finger on the knife itself, so it has no blade shift. Only the
        // last leg runs at the strip's own height.
        return new[]
        {
            AutoPlayer.At(knife),
            new Vector2(strip.X + half, y + clear) - blade,
            new Vector2(strip.X - half, y + clear) - blade,
            new Vector2(strip.X - half, y) - blade,
            new Vector2(strip.X + half, y) - blade,
        };
    }

    /// <summary>Three passes over the cream picture, left and right, top to bottom; later attempts shift a little.</summary>
    private static Vector2[] CreamPath(C_TubeMove tube, GameObject picture, int attempt)
    {
        var nozzle = Offset(tube, tube.mh_ray);
        var c = picture.Transform.Position;
        float half = 0.45f;
        if (picture.GetComponent<SpriteRenderer>()?.Sprite is { } sp) half = sp.Size.X / 2 + 0.03f;
        // Attempt 1 shifts by 0.015, giving rows 0.045, 0.005 and -0.09, so a retry covers strips
        // the first pass missed.
        float shift = attempt * 0.015f;
        float[] rows = { 0.06f - shift, -0.01f + shift, -0.075f - shift };
        var points = new List<Vector2> { AutoPlayer.At(tube) };
        for (int k = 0; k < rows.Length; k++)
        {
            // Even rows run left to right and odd rows back, so the step to the next row stays on
            // the same side.
            float a = k % 2 == 0 ? -half : half;
            points.Add(new Vector2(c.X + a, c.Y + rows[k]) - nozzle);
            points.Add(new Vector2(c.X - a, c.Y + rows[k]) - nozzle);
        }
        return points.ToArray();
    }

    private static Vector2 Offset(Component c, Transform? point)
    {
        // Without a working point the item's own position counts. The result is point minus item,
        // the reverse of CakeDecorHint.Offset, so callers here subtract it.
        if (point == null) return Vector2.Zero;
        var d = point.Position - c.Transform.Position;
        return new Vector2(d.X, d.Y);
    }
}
