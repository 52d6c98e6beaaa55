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
    /// From the knife to where it puts its blade at the far end of a cut not yet made: the one nearest the
    /// blade's height first, so the first glide runs along its cut.
    /// </summary>
    private static HintAim? KnifeAim(C_Knife knife)
    {
        if (C_Drawing.mc_this is not { } drawing) return null;
        var blade = Spot(knife.mh_ray ?? knife.Transform);
        Vector2? best = null;
        for (int i = 0; i < knife.mh_transCake.Length; i++)
        {
            if (knife.mh_transCake[i] is not { } strip || drawing.f_Color(i, C_Knife.CutShare)) continue;
            float half = (knife.ms_spriteCake[i]?.Size.X ?? 0.7f) / 2;
            var farEnd = Spot(strip) - new Vector2(half, 0);
            if (best is null || MathF.Abs(farEnd.Y - blade.Y) < MathF.Abs(best.Value.Y - blade.Y)) best = farEnd;
        }
        return best is { } to ? HintAim.Glide(Spot(knife), to + Offset(knife, knife.mh_ray)) : null;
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

    /// <summary>From the first decoration of the group shown to the middle of the cake's drop area.</summary>
    private static HintAim? DecorAim(C_PanelDecorCake panel, GameObject target)
    {
        if ((uint)panel.m_idDecor >= (uint)panel.mh_decor.Length || panel.mh_decor[panel.m_idDecor] is not { } group) return null;
        var item = group.GetComponentsInChildren<C_ButtonsPanelDecorCake>().FirstOrDefault(Live);
        if (item == null) return null;
        // the decoration rides a little above the finger that carries it
        return HintAim.Glide(Spot(item), Spot(target.Transform) - new Vector2(0, C_DecorCake.FingerLift));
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
