namespace Confetti.Game.Levels.Dressing;

internal static class DressingAutoplay
{
    /// <summary>The dirty clothes into the basket, then one garment of each kind onto the guest, then next.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var level = C_MG_Dressing.mc_this;
        var panel = C_PanelDressing.mc_this;
        var clothes = p.World.FindObjectOfType<C_DirtyClothes>();
        var guest = C_Player.mc_this;
        if (level?.mh_korzina is not { } basket || panel?.mh_panel is not { } board || clothes == null || guest?.mh_trans is not { } walker)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }
        // The guest has walked in and the basket is there.
        yield return p.Until(() => walker.LocalPosition.X <= 0.11f && basket.LocalPosition.X >= C_MG_Dressing.BasketInX - 0.01f, 8f);
        yield return Wait.Seconds(0.3f);
        // Taken over with the clothes still flying back from a drop elsewhere, it waits for them and tries again.
        for (int attempt = 0; attempt < 3 && clothes.Transform.Parent != basket; attempt++)
        {
            yield return p.Until(() => Still(), 3f);
            yield return p.Drag(AutoPlayer.At(clothes), AutoPlayer.At(basket.GameObject.GetComponent<SpriteRenderer>()!) + new Vector2(0, 0.05f), 0.8f);
        }

        // Nothing is flying: what is pressed now can be carried.
        bool Still() => C_Variable.mc_this is { m_activMove: true };
        bool PanelIn() => board.LocalPosition.X <= C_PanelDressing.PanelInX + 0.005f;
        yield return p.Until(PanelIn, 10f);
        yield return Wait.Seconds(0.3f);
        for (int kind = 0; kind < 3; kind++)
        {
            if (kind > 0 && panel.c_buttonDress[kind] is { } button)
            {
                yield return p.Tap(button);
                yield return p.Until(() => !PanelIn(), 1f);
                yield return p.Until(PanelIn, 3f);
                yield return Wait.Seconds(0.2f);
            }
            var garments = panel.Kind(kind).Where(g => g != null).ToList();
            if (garments.Count == 0 || panel.mh_collider[kind] is not { } zone) continue;
            var g = garments[p.Rng.Range(0, garments.Count)]!;
            var to = new Vector2(zone.Transform.Position.X, zone.Transform.Position.Y);
            for (int attempt = 0; attempt < 3 && g.ms_spriteRenderer is { Enabled: true }; attempt++)
            {
                yield return p.Until(() => Still(), 3f);
                // Pick it up by the middle of its picture.
                var grip = g.Transform.TransformPoint(g.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
                yield return p.Drag(new Vector2(grip.X, grip.Y), to, 0.7f);
                yield return p.Until(() => g.ms_spriteRenderer is { Enabled: false }, 3f);
            }
            yield return Wait.Seconds(0.5f);
        }
        yield return Wait.Seconds(0.6f);
        yield return AutoPlayer.PressNextWhenOffered(p);
    }
}
