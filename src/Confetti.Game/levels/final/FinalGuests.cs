namespace Confetti.Game.Levels.Final;

/// <summary>
/// The visiting guests at the party: the three in party caps behind the table, singing, with a cheer
/// every 6 s until the party ends. The song runs on the guests' own component.
/// </summary>
internal sealed class FinalGuests : IGuestSong
{
    public void f_Final(C_Player p)
    {
        var visitors = p.l_usedPlayer;
        visitors.Clear();
        for (int i = 0; i < 4; i++)
        {
            if (i == p._idPlayers) continue;
            if ((uint)i < (uint)p.mh_player.Length && p.mh_player[i] is { } g && g != null) g.SetActive(true);
            visitors.Add(i);
        }
        p.Place(new Vector3(0, 0.45f, 6), 2f);
        if (p.Guest(visitors[0]) is { } a) a.LocalPosition = new Vector3(0, -0.03f, 0);
        if (p.Guest(visitors[1]) is { } b) b.LocalPosition = new Vector3(-0.4f, -0.1f, 1);
        if (p.Guest(visitors[2]) is { } c) c.LocalPosition = new Vector3(0.4f, -0.1f, 2);
        foreach (var i in visitors) C_Dress.mc_this?.f_Final(i);
        C_SaundMananger.mc_this?.f_Player(PlayerSounds.Sing);
        p.StartRoutine(IEFinal(p));
    }

    private static IEnumerator IEFinal(C_Player p)
    {
        for (int k = 0; k < 3 && k < p.l_usedPlayer.Count; k++) C_Animation.mc_this?.f_Final(p.l_usedPlayer[k]);
        yield return Wait.Seconds(6f);
        p.StartRoutine(IEFinal(p));
    }
}
