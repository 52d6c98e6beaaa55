namespace Confetti.Game.Levels.ChoosePlayer;

/// <summary>The guests lined up for the choice: all four in a row, guest 0 just off the left of the screen.</summary>
internal sealed class ChoosePlayerGuests : IGuestChoice
{
    public void f_ChoisePlayer(C_Player p)
    {
        if (p.mh_trans == null) return;
        p.mh_trans.LocalScale = new Vector3(1.3f, 1.3f, 1);
        p.mh_trans.LocalPosition = new Vector3(-2.85f, 0, 0);
        for (int i = 0; i < p.mh_player.Length; i++)
        {
            if (p.mh_player[i] is not { } g || g == null) continue;
            g.SetActive(true);
            g.Transform.LocalPosition = new Vector3(-2.2f * i, 0, 0);
        }
    }
}
