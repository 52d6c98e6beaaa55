using Confetti.Engine;
using Confetti.Game.Levels.Menu;

namespace Confetti.Game.Tests.Menu;

public sealed class AlbumTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "confetti-album-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary><paramref name="count"/> keepsakes a day apart, the newest last written; each a solid picture of its own shade.</summary>
    private List<string> Keepsakes(int count, int width = 640, int height = 360)
    {
        Directory.CreateDirectory(_dir);
        var writer = new KeepsakeWriter();
        var written = new List<string>();
        byte[]? png = null;
        for (int i = 0; i < count; i++)
        {
            var at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i);
            var name = Path.Combine(_dir, at.ToString(KeepsakeWriter.StampFormat, System.Globalization.CultureInfo.InvariantCulture) + " cake.png");
            if (count > 20)
            {
                // Many pictures: the same file under each name (the writer's own encoding is tried elsewhere).
                png ??= KeepsakeWriter.Encode(new KeepsakePicture(_dir, "cake", at, 0, width, height, new byte[width * height * 4]));
                File.WriteAllBytes(name, png);
                written.Add(name);
                continue;
            }
            var rgba = new byte[width * height * 4];
            for (int p = 0; p < rgba.Length; p += 4) { rgba[p] = (byte)(i * 40); rgba[p + 1] = 120; rgba[p + 2] = 200; }
            written.Add(writer.Write(new KeepsakePicture(_dir, "cake", at, 0, width, height, rgba))!);
        }
        return written;
    }

    private Party Menu(int width = 1280, int height = 720, params (string Key, string Value)[] settings) =>
        new(width: width, height: height, build: w =>
        {
            w.Keepsakes.Folder = _dir;
            foreach (var (k, v) in settings) w.Settings[k] = v;
            PartyScene.Build(w);
        });

    private static C_Album Open(Party p)
    {
        p.Seconds(2.5f);
        var button = C_MG_Start.mc_this!.c_album!;
        Assert.True(button.IsPressable);
        p.Tap(button);
        p.Step(2);
        var album = C_Album.mc_this!;
        Assert.True(album.IsOpen);
        return album;
    }

    private static void Turn(Party p, C_AlbumArrow arrow)
    {
        Assert.True(arrow.IsPressable, arrow.Name + " is not there to press");
        p.Tap(arrow);
        p.Until(() => !C_Album.mc_this!.IsSliding, 2);
        p.Step(2);
    }

    [Fact]
    public void The_album_shows_the_keepsakes_newest_first_one_at_a_time_and_the_house_leads_back_to_the_menu()
    {
        var files = Keepsakes(3);
        using var p = Menu();
        var album = Open(p);
        var menu = C_MG_Start.mc_this!;
        Assert.All(new C_MenuButton[] { menu.c_play!, menu.c_quit!, menu.c_rate!, menu.c_plenko!, menu.c_album! }, b => Assert.False(b.IsPressable));

        Assert.Equal(Enumerable.Reverse(files), album.Files!);
        Assert.Equal(files[2], Shown(album)!.Path);
        Assert.False(album.c_left!.GameObject.ActiveSelf);

        Turn(p, album.c_right!);
        Assert.Equal(1, album.m_index);
        Assert.Equal(files[1], Shown(album)!.Path);
        Turn(p, album.c_right!);
        Assert.Equal(files[0], Shown(album)!.Path);
        Assert.False(album.c_right!.GameObject.ActiveSelf); // the oldest: nowhere further to go
        Turn(p, album.c_left!);
        Assert.Equal(files[1], Shown(album)!.Path);

        p.Tap(album.c_back!);
        p.Step();
        Assert.False(album.IsOpen);
        Assert.Equal(0, album.PicturesHeld);
        p.Seconds(2.5f);
        Assert.True(menu.c_play!.IsPressable);
        Assert.True(menu.c_album!.IsPressable);
        Assert.Empty(p.Warnings);
    }

    private static KeepsakePhoto? Shown(C_Album album) =>
        album.c_prints.Where(pr => pr!.GameObject.ActiveSelf).Select(pr => pr!.Photo).SingleOrDefault();

    [Fact]
    public void A_turn_slides_the_old_picture_out_and_the_new_one_in_and_presses_meanwhile_are_let_be()
    {
        Keepsakes(3);
        using var p = Menu();
        var album = Open(p);
        p.Tap(album.c_right!);
        Assert.True(album.IsSliding);
        p.Seconds(C_Album.SlideSeconds / 3);
        var moving = album.c_prints.Where(pr => pr!.GameObject.ActiveSelf).Select(pr => pr!.Transform.LocalPosition.X).ToList();
        Assert.Equal(2, moving.Count);
        Assert.Contains(moving, x => x < -0.1f); // the newest on its way out to the left
        Assert.Contains(moving, x => x > 0.1f);  // the older one coming in from the right
        p.Tap(album.c_right!); // mid-slide: no second turn
        p.Until(() => !album.IsSliding, 2);
        Assert.Equal(1, album.m_index);
        Assert.Equal(0f, album.c_prints.Single(pr => pr!.GameObject.ActiveSelf)!.Transform.LocalPosition.X);
    }

    [Fact]
    public void With_no_keepsakes_yet_the_album_is_a_friendly_empty_page_without_arrows()
    {
        using var p = Menu();
        var album = Open(p);
        p.Step(2);
        Assert.Empty(album.Files!);
        Assert.True(album.mh_empty!.ActiveInHierarchy);
        Assert.False(album.c_left!.GameObject.ActiveSelf);
        Assert.False(album.c_right!.GameObject.ActiveSelf);
        Assert.True(album.c_back!.GetComponent<Collider>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Nothing_is_read_before_the_album_opens_and_with_five_hundred_pictures_it_holds_three()
    {
        Keepsakes(500);
        using var p = Menu();
        p.Seconds(2.5f);
        Assert.Null(C_Album.mc_this!.Files); // the menu itself never looks at the folder
        var album = Open(p);
        Assert.Equal(500, album.Files!.Count);
        for (int i = 0; i < 12; i++)
        {
            Turn(p, album.c_right!);
            Assert.InRange(album.PicturesHeld, 1, 3);
        }
        Assert.Equal(12, album.m_index);
        Assert.NotNull(Shown(album)?.Texture());
    }

    [Fact]
    public void Parents_can_hide_the_album_button()
    {
        using var p = Menu(settings: (C_MG_Start.HideAlbumKey, "true"));
        p.Seconds(3);
        var button = C_MG_Start.mc_this!.c_album!;
        Assert.False(button.IsPressable);
        Assert.False(FitTests.SpriteBounds(button.GetComponent<SpriteRenderer>()!).Overlaps(FitTests.ViewOf(p.World)));
    }

    [Theory]
    [MemberData(nameof(FitTests.Shapes), MemberType = typeof(FitTests))]
    public void The_album_and_its_button_fit_every_window_shape(int width, int height)
    {
        Keepsakes(3);
        using var p = Menu(width, height);
        p.Seconds(2.5f);
        Assert.Empty(FitTests.Faults(p.World));
        var album = Open(p);
        Turn(p, album.c_right!);
        p.Seconds(1); // the menu's buttons are away by now
        var faults = FitTests.Faults(p.World);
        Assert.True(faults.Count == 0, string.Join(" | ", faults));
        var view = FitTests.ViewOf(p.World);
        var print = album.c_prints.Single(pr => pr!.GameObject.ActiveSelf)!;
        var paper = FitTests.SpriteBounds(print.mt_paper!.GameObject.GetComponent<SpriteRenderer>()!);
        Assert.True(paper.MinY > view.MinY + FitTests.BannerStrip, $"the print {paper} reaches the banner");
        foreach (var control in new Component[] { album.c_left!, album.c_right!, album.c_back! })
        {
            var box = FitTests.BoundsOf(control.GetComponent<Collider>()!)!.Value;
            Assert.False(box.Overlaps(paper), $"{control.Name} {box} lies over the print {paper}");
        }
    }
}
