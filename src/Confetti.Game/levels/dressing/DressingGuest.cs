namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// The clothes the guest walks into the dressing room with: started when the guest comes in. The
/// dressing room's dirty clothes implement this.
/// </summary>
public interface IDirtyClothes
{
    void f_StartGame();
}

/// <summary>
/// The guest's way into the dressing room: the dressing layer shown, the dirty clothes on their own object
/// over an undressed guest, a walk in from the right, and the hint to pull the clothes off. The walk runs
/// on the guests' own component.
/// </summary>
internal sealed class DressingGuest : IGuestDressing
{
    public void f_DressingPlayer(C_Player p)
    {
        p.f_OnOffPlayer(p._idPlayers);
        if (p.mh_dress != null) p.mh_dress.SetActive(true);
        C_Dress.mc_this?.f_DirtyDress();
        foreach (var clothes in p.World.FindObjectsOfType<IDirtyClothes>()) clothes.f_StartGame();
        p.Place(new Vector3(2.5f, 0.08f, 6), 1.4f);
        p.StartRoutine(IEMuvePlayerStartDress(p));
    }

    private static IEnumerator IEMuvePlayerStartDress(C_Player p)
    {
        C_Animation.mc_this?.f_Walk(p._idPlayers);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        yield return Loop.Fall(p.World, 1f, p.SetRootX, bound: 0.1f, from: 2.5f);
        // Show the child what to do: pull the clothes off and into the basket; not if they have been grabbed
        // already. The basket hangs from the left edge, so on a wide screen it is further than on a narrow one.
        if (p.mh_trans != null && C_Finger.mc_this is { m_fingerWork: false })
        {
            var at = p.mh_trans.Position;
            var to = C_MG_Dressing.mc_this?.BasketHome ?? new Vector2(at.X - 1, at.Y - 0.4f);
            C_Finger.mc_this?.f_FingerMuve(new Vector2(at.X, at.Y - 0.4f), to, true);
        }
        C_Animation.mc_this?.f_Iddle(p._idPlayers);
        C_SaundMananger.mc_this?.f_PlayerStop();
    }
}
