using System.Numerics;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>Headless pictures are what a player sees: the headless host lays the view in its window as the desktop window does.</summary>
public class HostLayoutTests
{
    private sealed class Counter : Component
    {
        public int Downs;
        public override void OnPointerDown() => Downs++;
    }

    [Theory]
    [InlineData(600, 900)]   // a tall window: bars above and below
    [InlineData(3000, 600)]  // a very wide one: bars left and right
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Both_hosts_lay_the_view_alike(int width, int height)
    {
        var world = new World(1);
        using var headless = new HeadlessHost(world, width, height);
        var desktopCamera = new Camera();
        var desktopView = DesktopHost.LayoutFor(desktopCamera, width, height);

        Assert.Equal(desktopView, headless.View);
        Assert.Equal((desktopCamera.PixelWidth, desktopCamera.PixelHeight), (world.Camera.PixelWidth, world.Camera.PixelHeight));
        Assert.Equal(desktopCamera.ViewRect, world.Camera.ViewRect);
        Assert.InRange(world.Camera.Aspect, ViewFit.MinAspect - 0.01f, ViewFit.MaxAspect + 0.01f);
        world.Shutdown();
    }

    [Theory]
    [InlineData(600, 900)]
    [InlineData(3000, 600)]
    public void The_headless_picture_has_the_window_s_bars_and_presses_on_them_are_ignored(int width, int height)
    {
        var world = new World(1);
        world.DrawList.Background = Color.White;
        using var host = new HeadlessHost(world, width, height);
        // A blue tile in the middle of the view and a red one in its top-left corner.
        var blue = new Texture2D(8, 8, "blue");
        blue.Fill(new Color(0, 0, 1, 1));
        var red = new Texture2D(8, 8, "red");
        red.Fill(new Color(1, 0, 0, 1));
        var (left, _, _, top) = world.Camera.ViewRect;
        foreach (var (tex, at) in new[] { (blue, Vector2.Zero), (red, new Vector2(left + 0.1f, top - 0.1f)) })
        {
            var tile = new GameObject(tex.Name, world);
            tile.Transform.Position = new Vector3(at, 1);
            tile.AddComponent<SpriteRenderer>().Sprite = new Sprite(tex, pixelsPerUnit: 40); // 0.2 units a side
        }
        var target = new GameObject("Edge", world);
        // A collider reaching past the view into where the bars are: only the view's part is the child's.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 20f);
        var counter = target.AddComponent<Counter>();
        host.Step();

        var frame = Texture2D.DecodePng(host.RenderPng());
        Assert.Equal((width, height), (frame.Width, frame.Height));
        var bar = GpuRenderer.BarColor; // the window's own bars
        Assert.Equal(new[] { bar.R, bar.G, bar.B }, frame.Pixels[..3]);
        byte[] At(int x, int y) { int o = (y * width + x) * 4; return frame.Pixels[o..(o + 3)]; }
        var view = host.View;
        Assert.Equal(new byte[] { 0, 0, 255 }, At(width / 2, height / 2));
        int corner = (int)(0.1f * view.Height / 2); // 0.1 units in from the view's corner
        Assert.Equal(new byte[] { 255, 0, 0 }, At(view.X + corner, view.Y + corner));
        Assert.Equal(new byte[] { 255, 255, 255 }, At(view.X + view.Width / 4, view.Y + view.Height / 4));

        host.PressScreen(new Vector2(2, 2)); // the bottom-left corner: a bar at both shapes
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(0, counter.Downs);
        host.Tap(Vector2.Zero);
        Assert.Equal(1, counter.Downs);
        world.Shutdown();
    }
}

public class DesktopEntryTests
{
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Confetti.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository");
    }

    [Fact]
    public void The_desktop_entry_names_the_window_class_the_program_sets_and_an_icon_that_exists()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo(), "packaging", "confetti.desktop"));
        string Value(string key) => lines.Single(l => l.StartsWith(key + "=")).Split('=', 2)[1];

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Equal(WindowIdentity.Name, Value("Name"));
        Assert.Equal(WindowIdentity.Name, Value("StartupWMClass"));
        Assert.True(File.Exists(Path.Combine(Repo(), "packaging", Value("Icon") + ".png")));
        Assert.NotNull(typeof(Confetti.Program).Assembly.GetManifestResourceStream(WindowIdentity.IconResource));
    }
}
