namespace Confetti.Game.Levels.Menu;

internal static class MenuAutoplay
{
    /// <summary>The menu: wait for the play button to arrive, as a child would, and press it (going home first from an album left open).</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        yield return Wait.Seconds(1.2f);
        if (p.World.Settings.GetBool(AlbumFirstKey, false)) yield return LookThroughTheAlbum(p);
        if (C_MG_Start.mc_this?.c_play is not { } play) yield break;
        if (C_Album.mc_this is { IsOpen: true } open && open.c_back is { } home)
        {
            yield return p.Until(() => home.IsPressable && !open.IsSliding, 5f);
            yield return p.Tap(home);
        }
        yield return p.Until(() => play.IsPressable, 10f);
        yield return p.Tap(play);
    }

    /// <summary>
    /// With this set, the scripted child looks through the album before the party: it opens it, turns to
    /// older pictures up to <see cref="AlbumPages"/> times, one back to a newer, and goes home.
    /// </summary>
    public const string AlbumFirstKey = "Game:AutoplayAlbum";

    public const int AlbumPages = 20;

    private static IEnumerator LookThroughTheAlbum(AutoPlayer p)
    {
        if (C_MG_Start.mc_this?.c_album is not { } button || C_Album.mc_this is not { } album) yield break;
        yield return p.Until(() => button.IsPressable, 10f);
        yield return p.Tap(button);
        yield return Wait.Seconds(2f);
        for (int page = 0; page < AlbumPages && album.c_right is { IsPressable: true } older; page++)
        {
            yield return p.Tap(older);
            yield return Wait.Seconds(page < 2 ? 2f : 1f);
        }
        if (album.c_left is { IsPressable: true } newer)
        {
            yield return p.Tap(newer);
            yield return Wait.Seconds(2f);
        }
        if (album.c_back is { IsPressable: true } back) yield return p.Tap(back);
        yield return Wait.Seconds(1.2f);
    }
}
