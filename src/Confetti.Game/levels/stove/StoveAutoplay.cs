/*
 * Plays the stove level as one routine, holding each drag or tap until the collider it needs is
 * enabled, so input follows the level's own order.
 */
namespace Confetti.Game.Levels.Stove;

internal static class StoveAutoplay
{
    private static bool Live(Component? c) => c != null && c.IsActiveAndEnabled && c.GetComponent<Collider>() is { Enabled: true };

    /// <summary>The tin into the stove, the door shut, the button, the countdown, the door open.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var level = C_MG_Stove.mc_this;
        if (level?.c_cakeStove is not { } tin || level.c_stoveDoor is not { } door || level.c_buttonStove is not { } button) yield break;
        yield return p.Until(() => Live(tin), 6f);
        yield return Wait.Seconds(0.3f);
        // The shift of at most 0.1 stays inside the target box, which reaches 0.45 to either side.
        yield return p.Drag(AutoPlayer.At(tin), StoveAuthoring.Target + new Vector2(p.Rng.Range(-0.1f, 0.1f), 0.02f), 0.7f);
        yield return p.Until(() => door.mh_collider is { Enabled: true }, 5f);
        yield return Wait.Seconds(0.3f);
        // The origin lies in the door's tap area, which spans -0.75 to 0.35 in height.
        yield return p.Tap(Vector2.Zero);
        yield return p.Until(() => Live(button), 5f);
        yield return Wait.Seconds(0.3f);
        yield return p.Tap(button);
        // Once m_doneWork is set, the same tap opens the door instead of closing it.
        yield return p.Until(() => door.mh_collider is { Enabled: true } && C_Variable.mc_this is { m_doneWork: true }, 15f);
        yield return Wait.Seconds(0.4f);
        yield return p.Tap(Vector2.Zero);
    }
}
