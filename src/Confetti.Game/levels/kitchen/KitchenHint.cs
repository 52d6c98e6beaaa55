namespace Confetti.Game.Levels.Kitchen;

/// <summary>
/// The kitchen's hint for the two steps without one of their own: a child who waits is shown an egg
/// going from the tray onto the plate, and later the rag going to a stain. The ingredients and tools
/// show their own hints. The room is busy while nothing may be dragged (an item moves by itself or a
/// step is handed over).
/// </summary>
public sealed class KitchenHint : RoomHint
{
    protected override HintAim? Aim()
    {
        if (C_MG_MakeCake.mc_this is not { } level) return null;
        if (C_PlateMakeCake.mc_this is { } plate)
            foreach (var egg in level.c_eggs)
                if (egg != null && egg.mh_eggObj[0] is { ActiveSelf: true } && egg.GetComponent<Collider>() is { Enabled: true })
                    return HintAim.Glide(Spot(egg), Spot(plate));
        if (level.c_reg is { } rag && rag.GetComponent<Collider>() is { Enabled: true } && NearestStain(rag) is { } stain)
        {
            // the rag wipes at its wiping point: the finger takes the rag to where that point lies on the stain
            var grip = Spot(rag) - Spot(rag.mh_ray ?? rag.Transform);
            return HintAim.Glide(Spot(rag), stain + grip);
        }
        return null;
    }

    private static Vector2? NearestStain(C_Reg rag)
    {
        Vector2? best = null;
        var from = Spot(rag);
        foreach (var mud in C_PlateMakeCake.mc_this?.mh_mud ?? Array.Empty<GameObject?>())
        {
            if (mud is not { ActiveSelf: true } || mud.GetComponent<Collider>() is not { Enabled: true }) continue;
            var at = Spot(mud.Transform);
            if (best is null || Vector2.Distance(at, from) < Vector2.Distance(best.Value, from)) best = at;
        }
        return best;
    }

    protected override bool Busy() => C_Variable.mc_this is not { m_activMove: true };

    protected override bool Useful(GameObject pressed) =>
        pressed.GetComponent<C_EggMuver>() is not null || pressed.GetComponent<C_Reg>() is not null;
}
