/*
 * Drives the gifts room as a coroutine, polling the door's collider and frame and the box's light
 * between taps, so its pace follows the room's state.
 */
namespace Confetti.Game.Levels.Gifts;

internal static class GiftsAutoplay
{
    /// <summary>Three visits: the door when the bell rings, the box once the door has closed, the present once its light is gone.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var door = C_Door.mc_this;
        var box = C_GiftsMuver.mc_this;
        // With no collider or light to poll, the visits are skipped and only the Next press
        // remains.
        if (door?.mh_collider is not { } knock || box?.mh_light is not { } light)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }
        for (int visit = 0; visit < 3; visit++)
        {
            yield return p.Until(() => knock.IsActiveAndEnabled, 12f);
            yield return Wait.Seconds(0.4f);
            yield return p.Tap(AutoPlayer.At(door) + new Vector2(0, 0.1f));
            int last = door.ms_sprite.Length - 1;
            // Last frame first, then 0: waiting for 0 alone could pass before the door has moved.
            yield return p.Until(() => door.Frame == last, 3f);
            yield return p.Until(() => door.Frame == 0, 5f);
            yield return Wait.Seconds(0.3f);
            yield return p.Tap(box);
            yield return p.Until(() => light.ActiveSelf, 6f);
            yield return p.Until(() => !light.ActiveSelf, 6f);
            yield return Wait.Seconds(0.3f);
            // A short array, empty slot or missing component skips only this tap; the next visit
            // still runs.
            if (visit < box.mh_gifts.Length && box.mh_gifts[visit]?.GetComponent<C_Gifts>() is { } present)
                yield return p.Tap(present);
        }
        yield return AutoPlayer.PressNextWhenOffered(p);
    }
}
