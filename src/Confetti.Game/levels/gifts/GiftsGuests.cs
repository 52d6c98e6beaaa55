namespace Confetti.Game.Levels.Gifts;

/// <summary>
/// The visits as the guests play them: the next visitor waits behind the door with the gift box in its
/// hands, steps in once the door is open (and the door closes behind it), and walks off once the box is
/// opened. The walks run on the guests' own component.
/// </summary>
internal sealed class GiftsGuests : IGuestVisits
{
    public void f_GiftsStart(C_Player p)
    {
        if (p.l_usedPlayer.Count == 0) return;
        int g = p.l_usedPlayer[0];
        if (p.Guest(g) is { } guest) guest.LocalPosition = Vector3.Zero;
        p.Place(new Vector3(0, 0.35f, 8), 1.6f);
        if (p.mh_gifts != null && (uint)g < (uint)p.mt_giftsParent.Length && p.mt_giftsParent[g] is { } hands)
        {
            p.mh_gifts.Transform.SetParent(hands, false);
            p.mh_gifts.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        }
        p.f_OnOffPlayer(g);
    }

    public void f_GiftsMuveStart(C_Player p)
    {
        if (p.l_usedPlayer.Count > 0) p.StartRoutine(IEMuvePlyerGiftsStart(p));
    }

    public void f_GiftsMuveDone(C_Player p)
    {
        if (p.l_usedPlayer.Count > 0) p.StartRoutine(IEMuvePlyerGiftsDone(p));
    }

    private static IEnumerator IEMuvePlyerGiftsStart(C_Player p)
    {
        if (p.l_usedPlayer.Count == 0) yield break;
        int g = p.l_usedPlayer[0];
        C_Animation.mc_this?.f_WalkGifts(g);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        yield return Loop.Fall(p.World, 0.1f, y =>
        {
            if (p.Guest(g) is { } guest) guest.LocalPosition = new Vector3(0, y, -2);
        }, bound: -0.1f, from: 0);
        C_SaundMananger.mc_this?.f_PlayerStop();
        C_Animation.mc_this?.f_IdleGift(g);
        LevelCatalog.Live<C_MG_Gifts>()?.f_DoorClose();
        C_SaundMananger.mc_this?.f_Player(p.World.Random.Range(PlayerSounds.Emotions_0, PlayerSounds.Emotions_7 + 1));
    }

    private static IEnumerator IEMuvePlyerGiftsDone(C_Player p)
    {
        if (p.l_usedPlayer.Count == 0) yield break;
        int g = p.l_usedPlayer[0];
        C_Animation.mc_this?.f_Walk(g);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        yield return Loop.Fall(p.World, 2f, p.SetRootX, bound: -3, from: 0);
        C_SaundMananger.mc_this?.f_PlayerStop();
        C_Animation.mc_this?.f_Iddle(g);
        if (p.l_usedPlayer.Count > 0) p.l_usedPlayer.RemoveAt(0);
    }
}
