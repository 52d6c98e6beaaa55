namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// The decorating room's hint, step by step: a child who waits is shown the knife going along the cut
/// still to make, a tube going to the layer that waits for its cream, and, until the first decoration
/// is on the cake, a decoration going from the panel onto the cake. The room is busy while nothing may
/// be taken (something flies, slides or is handed over).
/// </summary>
public sealed class CakeDecorHint : RoomHint
{
    protected override HintAim? Aim()
    {
        if (C_MG_CakeMode.mc_this is not { } level || C_Variable.mc_this is not { } pad) return null;
        if (level.c_knife is { m_cutDone: false } knife && Live(knife)) return KnifeAim(knife);
        if (level.m_layerWaits) return TubeAim(level, pad);
        if (level.mh_decorTarget is { ActiveSelf: true } target && C_PanelDecorCake.mc_this is { } panel && !AnythingOnTheCake())
            return DecorAim(panel, target);
        return null;
    }

    /// <summary>
    /// Along a cut not yet made, from where the knife is taken to where its blade reaches the cut's far end:
    /// the glide starts on the knife, at the spot that puts the blade on the cut's near end, so a child who
    /// does as the finger shows draws the blade along the whole cut. The cut nearest the blade's height
    /// comes first.
    /// </summary>
    private static HintAim? KnifeAim(C_Knife knife)
    {
        if (C_Drawing.mc_this is not { } drawing || knife.GetComponent<BoxCollider>() is not { } grip) return null;
        var blade = Spot(knife.mh_ray ?? knife.Transform);
        var hold = Offset(knife, knife.mh_ray);
        (Vector2 Near, Vector2 Far)? best = null;
        for (int i = 0; i < knife.mh_transCake.Length; i++)
        {
            if (knife.mh_transCake[i] is not { } strip || drawing.f_Color(i, C_Knife.CutShare)) continue;
            var half = new Vector2((knife.ms_spriteCake[i]?.Size.X ?? 0.7f) / 2, 0);
            // the near end is the one on the knife's side of the cake
            if (blade.X < Spot(strip).X) half = -half;
            var ends = (Near: Spot(strip) + half, Far: Spot(strip) - half);
            if (best is null || MathF.Abs(ends.Near.Y - blade.Y) < MathF.Abs(best.Value.Near.Y - blade.Y)) best = ends;
        }
        if (best is not { } cut) return null;
        return HintAim.Glide(OnCollider(knife, grip, cut.Near + hold), cut.Far + hold);
    }

    /// <summary>The point of the item's press box nearest <paramref name="p"/> (the box is upright).</summary>
    private static Vector2 OnCollider(Component item, BoxCollider box, Vector2 p)
    {
        var s = item.Transform.LossyScale;
        var centre = Spot(item) + new Vector2(box.Center.X * s.X, box.Center.Y * s.Y);
        var half = new Vector2(box.Size.X * s.X, box.Size.Y * s.Y) / 2 * 0.9f; // well inside, not on its rim
        return Vector2.Clamp(p, centre - half, centre + half);
    }

    /// <summary>From a tube (the chosen one, once chosen) to where its nozzle is over the waiting layer's cream.</summary>
    private static HintAim? TubeAim(C_MG_CakeMode level, C_Variable pad)
    {
        if (C_Cream.mc_this is not { } cream) return null;
        var chosen = level.c_tubeMove.FirstOrDefault(t => t is { _activ: true } && Live(t));
        var tube = chosen ?? (pad.m_doneWork ? level.c_tubeMove.FirstOrDefault(t => t != null && Live(t)) : null);
        int picture = chosen != null ? cream._idPos - 1 : cream._idPos;
        if (tube == null || (uint)picture >= (uint)cream.mh_cream.Length || cream.mh_cream[picture] is not { } layer) return null;
        return HintAim.Glide(Spot(tube), Spot(layer.Transform) + Offset(tube, tube.mh_ray));
    }

    /// <summary>From the first decoration of the group shown onto the top of the cake (the first of its drop boxes).</summary>
    private static HintAim? DecorAim(C_PanelDecorCake panel, GameObject target)
    {
        if ((uint)panel.m_idDecor >= (uint)panel.mh_decor.Length || panel.mh_decor[panel.m_idDecor] is not { } group) return null;
        var item = group.GetComponentsInChildren<C_ButtonsPanelDecorCake>().FirstOrDefault(Live);
        var drop = target.GetComponentsInChildren<BoxCollider2D>().FirstOrDefault();
        if (item == null || drop == null) return null;
        // a decoration is held where it was taken: the finger on its middle takes its middle there
        return HintAim.Glide(Spot(item), Spot(drop.Transform) + drop.Offset);
    }

    private static bool AnythingOnTheCake() =>
        C_Cake.mc_this is { } cake && cake.GameObject.GetComponentsInChildren<C_DecorCake>().Any(d => !d._activ && !d.IsFlying);

    /// <summary>Where the finger holds <paramref name="c"/>, seen from the point it works with.</summary>
    private static Vector2 Offset(Component c, Transform? point) => point == null ? Vector2.Zero : Spot(c) - Spot(point);

    private static bool Live(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    protected override bool Busy()
    {
        if (C_Variable.mc_this is not { } pad || C_MG_CakeMode.mc_this is not { } level) return true;
        if (level.m_layerWaits && pad.m_doneWork) return false; // the tubes wait to be chosen
        return !pad.m_activMove || C_PanelDecorCake.mc_this is { IsSwitching: true };
    }

    protected override bool Useful(GameObject pressed) =>
        pressed.GetComponent<C_Knife>() is not null || pressed.GetComponent<C_TubeMove>() is not null
        || pressed.GetComponent<C_ButtonsPanelDecorCake>() is not null || pressed.GetComponent<C_ButtonsDecorCake>() is not null
        || pressed.GetComponent<C_DecorCake>() is not null;
}
