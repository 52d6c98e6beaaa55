using System.Diagnostics;
using System.Runtime.InteropServices;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

public class LinkOpenerTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://play.google.com/store")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("//example.org/no-scheme")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\";rm -rf ~")]
    [InlineData("https://example.org/`reboot`")]
    [InlineData("https://example.org/\nnext")]
    [InlineData("--help")]
    public void Refused_links_start_no_process(string? url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new LinkOpener(info => { started.Add(info); return true; }, OSPlatform.Linux);

        Assert.False(opener.Open(url));
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void An_allowed_link_goes_to_the_desktop_opener_as_one_argument_without_a_shell(string platform, string opener)
    {
        const string url = "https://play.google.com/store/apps/details?id=games.confetti.party&hl=en";
        ProcessStartInfo? started = null;
        var links = new LinkOpener(info => { started = info; return true; }, OSPlatform.Create(platform.ToUpperInvariant()));

        Assert.True(links.Open(url));
        Assert.NotNull(started);
        Assert.Equal(opener, started!.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal(new[] { url }, started.ArgumentList);
        Assert.Equal("", started.Arguments);
    }

    [Fact]
    public void An_opener_that_fails_gives_false_and_never_throws()
    {
        var throwing = new LinkOpener(_ => throw new System.ComponentModel.Win32Exception("xdg-open not found"), OSPlatform.Linux);
        var refusing = new LinkOpener(_ => false, OSPlatform.Linux);

        Assert.False(throwing.Open("https://example.org/"));
        Assert.False(refusing.Open("https://example.org/"));
    }

    [Fact]
    public void A_desktop_without_an_opener_says_so_once_however_often_a_store_button_is_tapped()
    {
        var lines = new List<string>();
        var logCapture = Log.Capture((level, line) => { if (level != LogLevel.Info) lock (lines) lines.Add(line); });
        try
        {
            var opener = new LinkOpener(_ => throw new System.ComponentModel.Win32Exception("No such file or directory"), OSPlatform.Linux);
            for (int i = 0; i < 5; i++) Assert.False(opener.Open("https://example.org/"));
        }
        finally { logCapture.Dispose(); }
        Assert.Single(lines);
        Assert.Contains("xdg-open", lines[0]);
    }

    [Fact]
    public void The_same_link_goes_to_the_opener_once_in_five_seconds_counted_from_when_it_was_tried()
    {
        double now = 0;
        int started = 0;
        var failing = true;
        var opener = new LinkOpener(_ => { started++; return !failing; }, OSPlatform.Linux, () => now);

        Assert.False(opener.Open("https://example.org/a"));   // an opener slow or failing to show it
        now = 2;
        Assert.False(opener.Open("https://example.org/a"));   // is not handed the page a second time
        Assert.False(opener.Open("https://example.org/b"));   // another page is tried at once
        failing = false;
        now = LinkDebounce.Pause + 0.1;
        Assert.True(opener.Open("https://example.org/a"));
        Assert.Equal(3, started); // a, b, and a again
    }

    [Fact]
    public void The_desktop_services_open_links_through_the_opener_and_quit_at_the_host()
    {
        var started = new List<ProcessStartInfo>();
        var app = new DesktopAppServices(() => null, new LinkOpener(i => { started.Add(i); return true; }, OSPlatform.Linux));

        Assert.False(app.OpenLink("http://example.org"));
        Assert.True(app.OpenLink("https://example.org"));
        Assert.Single(started);
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
        Assert.Equal((1, 1), (app.ScreenWidth, app.ScreenHeight)); // no device yet: never zero
    }
}

public class AudioSinkTests
{
    /// <summary>A voice that plays back whatever is queued when told time has passed.</summary>
    private sealed class FakeVoice : DesktopAudioSink.IVoice
    {
        public readonly List<int> Buffers = new(); // bytes of each buffer still queued
        public int Submitted;
        public bool Fail;
        public int PendingBufferCount => Buffers.Count;
        public bool IsPlaying { get; private set; }
        public void Play() => IsPlaying = true;

        public void Submit(byte[] buffer, int count)
        {
            if (Fail) throw new InvalidOperationException("device unplugged");
            Buffers.Add(count);
            Submitted += count;
        }

        private int _playedOfHead;

        /// <summary>Plays <paramref name="frames"/> stereo frames; a buffer counts as pending until played to its end.</summary>
        public void PlayFor(int frames)
        {
            int bytes = frames * 4 + _playedOfHead;
            while (Buffers.Count > 0 && Buffers[0] <= bytes) { bytes -= Buffers[0]; Buffers.RemoveAt(0); }
            _playedOfHead = Buffers.Count > 0 ? bytes : 0;
        }

        public void Dispose() { }
    }

    private static float[] Frames(int n, float value = 0.25f) => Enumerable.Repeat(value, n * 2).ToArray();

    [Fact]
    public void The_first_frame_is_cushioned_with_silence_up_to_the_target_and_starts_the_voice()
    {
        var voice = new FakeVoice();
        var sink = new DesktopAudioSink(voice);

        sink.Submit(Frames(735)); // one 60 Hz frame

        Assert.True(voice.IsPlaying);
        Assert.Equal(0.08, sink.QueuedSeconds, 3);
        Assert.Equal((int)(0.08 * 44100) - 735, sink.PaddedFrames);
    }

    [Fact]
    public void A_steady_game_keeps_the_queue_between_the_marks_without_padding_or_dropping()
    {
        var voice = new FakeVoice();
        var sink = new DesktopAudioSink(voice);
        sink.Submit(Frames(735));
        int padded = sink.PaddedFrames;

        for (int i = 0; i < 600; i++)
        {
            voice.PlayFor(735);
            sink.Submit(Frames(735));
            Assert.InRange(sink.QueuedSeconds, sink.LowWater, sink.HighWater);
        }
        Assert.Equal(padded, sink.PaddedFrames);
        Assert.Equal(0, sink.DroppedFrames);
    }

    [Fact]
    public void After_a_stall_the_sink_pads_and_when_the_queue_runs_long_it_drops()
    {
        var voice = new FakeVoice();
        var sink = new DesktopAudioSink(voice);
        sink.Submit(Frames(735));

        voice.PlayFor(44100); // half a second passed without a frame: the queue ran dry
        int before = sink.PaddedFrames;
        sink.Submit(Frames(735));
        Assert.True(sink.PaddedFrames > before);
        Assert.InRange(sink.QueuedSeconds, 0.079, 0.081);

        for (int i = 0; i < 20; i++) sink.Submit(Frames(735)); // frames arrive but nothing plays
        Assert.True(sink.DroppedFrames > 0);
        Assert.True(sink.QueuedSeconds <= sink.HighWater + 735.0 / 44100);
    }

    [Fact]
    public void Tiny_frames_are_gathered_into_buffers_of_at_least_ten_milliseconds()
    {
        var voice = new FakeVoice();
        var sink = new DesktopAudioSink(voice);
        sink.Submit(Frames(735));
        int buffers = voice.Buffers.Count;

        for (int i = 0; i < 40; i++) sink.Submit(Frames(44)); // 1000 frames a second
        var later = voice.Buffers.Skip(buffers).ToList();
        Assert.Equal(3, later.Count); // 1760 frames: three buffers of 484, the rest still gathering
        Assert.All(later, b => Assert.Equal(484 * 4, b));
    }

    [Fact]
    public void Samples_become_clamped_little_endian_16_bit()
    {
        var voice = new CapturingVoice();
        var sink = new DesktopAudioSink(voice) { LowWater = 0 }; // no cushion: only the samples themselves
        var stereo = new float[882];
        stereo[0] = 1f; stereo[1] = -1f; stereo[2] = 2f; stereo[3] = -3f; stereo[4] = 0.5f;
        sink.Submit(stereo);

        var b = voice.Last!;
        short S(int i) => (short)(b[i * 2] | (b[i * 2 + 1] << 8));
        Assert.Equal(new short[] { 32767, -32767, 32767, -32767, 16383, 0 }, Enumerable.Range(0, 6).Select(S));
    }

    private sealed class CapturingVoice : DesktopAudioSink.IVoice
    {
        public byte[]? Last;
        public int PendingBufferCount => 0;
        public bool IsPlaying => true;
        public void Play() { }
        public void Submit(byte[] buffer, int count) => Last = buffer[..count];
        public void Dispose() { }
    }

    [Fact]
    public void A_device_that_fails_mid_game_silences_the_sink_instead_of_the_game()
    {
        var voice = new FakeVoice();
        var sink = new DesktopAudioSink(voice);
        sink.Submit(Frames(735));
        voice.Fail = true;

        var ex = Record.Exception(() => { for (int i = 0; i < 5; i++) sink.Submit(Frames(735)); });
        Assert.Null(ex);
    }

    [Fact]
    public void The_mixer_feeds_the_sink_exactly_the_frame_time()
    {
        var world = new World(1, new MemoryResourceSource());
        var voice = new FakeVoice();
        world.Audio.Sink = new DesktopAudioSink(voice) { LowWater = 0, HighWater = 100 };
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        // One second of 44.1 kHz stereo 16-bit, give or take what is still gathering.
        Assert.InRange(voice.Submitted, (44100 - 441) * 4, 44100 * 4);
    }
}

public class GpuUploadTests
{
    [Fact]
    public void Straight_alpha_becomes_premultiplied_for_exactly_the_dirty_rectangle()
    {
        // 3×2 texture; the rectangle is the right two pixels of the bottom row.
        byte[] pixels =
        {
            9, 9, 9, 9,   9, 9, 9, 9,       9, 9, 9, 9,
            9, 9, 9, 9,   200, 100, 50, 128, 255, 255, 255, 0,
        };
        var into = new byte[8];
        GpuRenderer.Premultiply(pixels, 3, new RectInt(1, 1, 2, 1), into);
        Assert.Equal(new byte[] { 100, 50, 25, 128, 0, 0, 0, 0 }, into);
    }

    [Fact]
    public void Opaque_pixels_pass_unchanged()
    {
        byte[] pixels = { 1, 2, 3, 255, 250, 251, 252, 255 };
        var into = new byte[8];
        GpuRenderer.Premultiply(pixels, 2, new RectInt(0, 0, 2, 1), into);
        Assert.Equal(pixels, into);
    }

    [Theory]
    [InlineData(1920)]    // a full-screen background: a few hundred rows a band
    [InlineData(600)]
    [InlineData(262_144)] // exactly one row a band
    [InlineData(300_000)] // a row bigger than a band still goes up, a row at a time
    public void A_band_is_as_many_whole_rows_as_fit_in_its_size_and_never_none(int width)
    {
        int rows = GpuRenderer.RowsPerBand(width);
        long row = width * 4L;
        Assert.True(rows >= 1);
        if (row <= GpuRenderer.BandBytes) Assert.InRange(rows * row, GpuRenderer.BandBytes - row + 1, GpuRenderer.BandBytes);
        else Assert.Equal(1, rows);
    }
}
