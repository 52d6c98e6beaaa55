/*
 * Plays the kitchen level by pressing, moving and releasing the pointer, so the items' own
 * handlers do the work. Play takes the eggs, then the ingredients and tools, then the rag, and
 * between actions it waits on colliders and on the shared state in C_Variable. Shake and Wipe each
 * press once, keep the pointer moving and release at the end.
 */
namespace Confetti.Game.Levels.Kitchen;

internal static class KitchenAutoplay
{
    private static readonly Vector2 s_plate = new(C_PlateMakeCake.StartX, C_PlateMakeCake.StartY + 0.05f);

    /// <summary>True when the item's collider is live and the shared gate lets it be carried.</summary>
    internal static bool Ready(Component c) =>
        c.IsActiveAndEnabled && c.GetComponent<Collider>() is { Enabled: true } && C_Variable.mc_this is { m_activMove: true };

    /// <summary>Cracks the four eggs, carries and works each ingredient and tool, wipes the stains.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var level = C_MG_MakeCake.mc_this;
        var pad = C_Variable.mc_this;
        if (level == null || pad == null) yield break;

        foreach (var egg in level.c_eggs)
        {
            if (egg == null) continue;
            yield return p.Until(() => Ready(egg), 15f);
            // Read before the drag, so the wait below looks for this egg's own rise, from 2 to 3,
            // say.
            int before = pad.m_count;
            yield return p.Drag(AutoPlayer.At(egg), s_plate + new Vector2(p.Rng.Range(-0.1f, 0.1f), 0), 0.5f);
            yield return p.Until(() => pad.m_count > before && pad.m_activMove, 6f);
            yield return Wait.Seconds(0.2f);
        }

        C_CakeItem?[] order = { level.c_sugar, level.c_mixer, level.c_flour, level.c_spoon, level.c_chocolad, level.c_spoon };
        foreach (var item in order)
        {
            if (item == null) continue;
            // m_doneWork must be down first, or the wait after the drag could pass on the previous
            // item's flag.
            yield return p.Until(() => Ready(item) && !pad.m_doneWork, 15f);
            yield return Wait.Seconds(0.2f);
            yield return p.Drag(AutoPlayer.At(item), s_plate, 0.6f);
            yield return p.Until(() => pad.m_doneWork && item.GetComponent<Collider>() is { Enabled: true }, 6f);
            yield return Wait.Seconds(0.2f);
            // Shake it over the plate until it has done its four seconds, letting go now and then.
            for (int round = 0; round < 6 && pad.m_time <= C_CakeItem.WorkSeconds; round++)
            {
                // Six rounds of 2.2 seconds give at most 13.2 seconds of shaking; the loop ends
                // sooner once m_time passes WorkSeconds.
                yield return Shake(p, item, 2.2f);
                yield return Wait.Seconds(0.15f);
            }
            yield return p.Until(() => !(item.GetComponent<Collider>() is { Enabled: true }), 3f);
        }

        var rag = level.c_reg;
        var plate = C_PlateMakeCake.mc_this;
        if (rag == null || plate == null) yield break;
        yield return p.Until(() => Ready(rag), 25f);
        yield return Wait.Seconds(0.3f);
        yield return Wipe(p, rag, plate);
        // Let go; with a stain left the rag comes back to its place and the wipe goes on.
        for (int round = 0; round < 4 && pad.m_count < 4; round++)
        {
            yield return p.Until(() => Ready(rag), 3f);
            yield return Wipe(p, rag, plate);
        }
    }

    private static IEnumerator Shake(AutoPlayer p, Component item, float seconds)
    {
        var at = AutoPlayer.At(item);
        p.Press(at);
        yield return null;
        float t = 0, phase = p.Rng.Range(0f, 1f);
        while (t < seconds)
        {
            t += p.World.Time.DeltaTime;
            // Swings 2.5 times a second, up to 0.22 to either side; the random phase picks where
            // in the swing it begins.
            p.MoveTo(at + new Vector2(0.22f * MathF.Sin((t * 2.5f + phase) * MathF.Tau), 0.02f * MathF.Sin(t * 9f)));
            yield return null;
        }
        p.Release();
        yield return null;
    }

    /// <summary>Takes the rag and rubs each stain still there until it is gone, then lets go.</summary>
    private static IEnumerator Wipe(AutoPlayer p, C_Reg rag, C_PlateMakeCake plate)
    {
        // The rag centres on the pointer but wipes from mh_ray, built 0.02 below, so the pointer
        // aims 0.02 above each stain.
        var lift = (rag.mh_ray != null ? rag.Transform.Position - rag.mh_ray.Position : Vector3.Zero);
        var offset = new Vector2(lift.X, lift.Y);
        var at = AutoPlayer.At(rag);
        p.Press(at);
        yield return null;
        foreach (var mud in plate.mh_mud)
        {
            // A collider that is off marks a stain already wiped, so a repeated call rubs just
            // what is left.
            if (mud == null || mud.GetComponent<Collider>() is not { Enabled: true }) continue;
            var spot = new Vector2(mud.Transform.Position.X, mud.Transform.Position.Y) + offset;
            var from = at;
            // Glides there in 0.4 seconds: a frame of 0.04 seconds adds 0.1 to t.
            for (float t = 0; t < 1; t += p.World.Time.DeltaTime / 0.4f)
            {
                p.MoveTo(Vector2.Lerp(from, spot, t));
                yield return null;
            }
            float rub = 0;
            // Dragging every frame takes about a second to clear a full stain; the 3 second cap
            // lets the routine move on from one that is missed, and Play's later rounds try it
            // again.
            while (mud.GetComponent<Collider>() is { Enabled: true } && rub < 3f)
            {
                rub += p.World.Time.DeltaTime;
                p.MoveTo(spot + new Vector2(0.04f * MathF.Sin(rub * 14f), 0));
                yield return null;
            }
            at = spot;
        }
        p.Release();
        yield return Wait.Seconds(0.2f);
    }
}
