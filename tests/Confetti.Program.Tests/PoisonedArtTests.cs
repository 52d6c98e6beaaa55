/*
 * Plays a headless, autoplayed party on altered art and looks for leaks in three places: the
 * requests a local server received, the pixels of the screenshots, and the log. The test copies
 * the shipped assets, rewrites each SVG with Poison, proves that the server can be reached, and
 * then runs the program under a time limit. The log sink is shared by the whole process, so the
 * class joins the collection that runs alone and clears the sink in a finally block. Copies, shots
 * and keepsakes lie below _root, which Dispose deletes.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Confetti;
using Confetti.Engine;
using SkiaSharp;

namespace Confetti.AppTests;

/// <summary>
/// Art that tries to reach outside: every SVG of a copy of the assets is given references to a web
/// server on this machine, to a picture and a named pipe outside the assets, to an outside stylesheet
/// and an outside entity. A whole party played on it asks the server for nothing, opens neither file
/// (the pipe would hang the run; the picture's colour would show) and says so once a picture.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class PoisonedArtTests : IDisposable
{
    /// <summary>
    /// The pixel search compares the three channels exactly, so the party's own art must not
    /// produce this colour. The probe picture is flat, so stretching it does not change the colour.
    /// </summary>
    private static readonly SKColor Probe = new(1, 254, 3);
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("confetti-poison-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Opening a named pipe for reading blocks until something opens it for writing. Nothing here
    /// does, so a reader would hang until the test's time limit fails it.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    /// <summary>A web server on 127.0.0.1 that answers every request with the probe's picture and counts them.</summary>
    private sealed class ProbeServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so the number is known only once the listener
        /// has started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly List<string> _requests = new();

        public ProbeServer(byte[] png)
        {
            _listener.Start();
            // The accept loop is not awaited. Dispose ends it: cancelling the token or stopping
            // the listener makes the accept throw, and the catch returns.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using var _ = client;
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        int n = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(5));
                        // Keeps only the request line, such as "GET /check.png HTTP/1.1". It is
                        // stored before the reply is written, so a client that has its answer has
                        // already been counted. Connections run on separate tasks, hence the lock.
                        lock (_requests) _requests.Add(Encoding.ASCII.GetString(buffer, 0, n).Split('\n')[0].Trim());
                        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(head);
                        await stream.WriteAsync(png);
                    });
                }
            });
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public string[] Requests { get { lock (_requests) return _requests.ToArray(); } }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    private static byte[] ProbePng()
    {
        using var bmp = new SKBitmap(4, 4);
        bmp.Erase(Probe);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy does not overwrite, so the target must not already hold files of the same
        // names.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>The same picture with every kind of outside reference in it, each drawn over the whole picture.</summary>
    internal static string Poison(string svg, string web, string outsidePng, string outsidePipe)
    {
        // Spans -5000 to 15000 on both axes, far past the edges of an ordinary picture. With no
        // aspect ratio to keep, a loaded probe would be stretched over everything.
        string cover = "x=\"-5000\" y=\"-5000\" width=\"20000\" height=\"20000\" preserveAspectRatio=\"none\"";
        string inject =
            $"<image href=\"{web}/probe.png\" {cover}/>" +
            $"<image xlink:href=\"file://{outsidePng}\" {cover}/>" +
            $"<image href=\"{outsidePng}\" {cover}/>" +
            $"<image href=\"file://{outsidePipe}\" {cover}/>" +
            $"<image href=\"../../../{Path.GetFileName(outsidePng)}\" {cover}/>" +
            $"<use href=\"{web}/use.svg#thing\"/>" +
            $"<use xlink:href=\"file://{outsidePipe}#thing\"/>" +
            $"<style>@import url({web}/import.css); @import \"{web}/import2.css\"; rect {{ fill: url({web}/fill.svg#paint) }}</style>" +
            $"<rect {cover} fill=\"url({web}/paint.svg#g)\" style=\"filter: url('{web}/filter.svg#f')\"/>" +
            $"<filter id=\"poison-filter\"><feImage href=\"{web}/feimage.png\"/></filter>" +
            $"<g filter=\"url(#poison-filter)\"><rect {cover} fill-opacity=\"0.01\"/></g>" +
            $"<text>&outside;&web;</text>";
        var root = Regex.Match(svg, "<svg\\b[^>]*>");
        // The injected elements use xlink:href, and an undeclared prefix would make the XML
        // invalid. Position 4 is just after "<svg".
        string open = root.Value.Contains("xmlns:xlink") ? root.Value : root.Value.Insert(4, " xmlns:xlink=\"http://www.w3.org/1999/xlink\"");
        string doctype = $"<!DOCTYPE svg [ <!ENTITY outside SYSTEM \"file://{outsidePipe}\"> <!ENTITY web SYSTEM \"{web}/entity.txt\"> ]>\n" +
            $"<?xml-stylesheet href=\"{web}/sheet.css\" type=\"text/css\"?>\n";
        // The doctype goes directly before the root element, so an XML declaration at the top of
        // the file stays first, as XML demands.
        string body = svg[..root.Index] + doctype + open + svg[(root.Index + root.Length)..];
        // The last closing tag belongs to the root even when svg elements are nested. Elements
        // injected there are drawn last, on top of the picture.
        int close = body.LastIndexOf("</svg>", StringComparison.Ordinal);
        return body[..close] + inject + body[close..];
    }

    [Fact]
    public async Task A_whole_party_on_poisoned_art_asks_the_network_for_nothing_and_opens_nothing_outside_its_assets()
    {
        if (OperatingSystem.IsWindows()) return; // the pipe and the file: addresses are Unix paths
        var png = ProbePng();
        using var server = new ProbeServer(png);
        string web = $"http://127.0.0.1:{server.Port}";
        var outside = _root.CreateSubdirectory("outside").FullName;
        string outsidePng = Path.Combine(outside, "probe.png");
        File.WriteAllBytes(outsidePng, png);
        string outsidePipe = Path.Combine(outside, "pipe");
        // 0x1B6 is octal 666, read and write for everyone before the umask; C# has no octal
        // literals.
        Assert.Equal(0, MkFifo(outsidePipe, 0x1B6));

        var assets = Path.Combine(_root.FullName, "assets");
        Copy(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        var svgs = Directory.GetFiles(assets, "*.svg", SearchOption.AllDirectories);
        foreach (var f in svgs) File.WriteAllText(f, Poison(File.ReadAllText(f), web, outsidePng, outsidePipe));
        // The check itself: the probe is reachable, so a request would have been seen.
        using (var http = new HttpClient()) Assert.Equal(png, await http.GetByteArrayAsync($"{web}/check.png"));
        Assert.Single(server.Requests);

        var shots = _root.CreateSubdirectory("shots").FullName;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var lines = new List<string>();
        // Lines may come from worker threads, so the list is locked both here and where it is
        // read.
        Log.SetSink((level, line) => { lock (lines) lines.Add($"{level}: {line}"); });
        int code;
        try
        {
            // The run gets a thread of its own, so WaitAsync can give up after four minutes even
            // if the run is blocked on the pipe.
            code = await Task.Run(() => Confetti.Program.Run(new[]
                {
                    "--headless", "--autoplay", "--seed", "7", "--window", "640x360",
                    "--screenshot", Path.Combine(shots, "party.png"), "--screenshot-at", "L0+60", "--screenshot-at", "L4+600", "--screenshot-at", "L10+300",
                    "--set", $"{AssetFolder.SettingKey}={assets}", "--set", "Cache:Enabled=false",
                    "--set", $"Keepsakes:Folder={Path.Combine(_root.FullName, "keepsakes")}",
                },
                new Hashtable(), Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), stdout, stderr)).WaitAsync(TimeSpan.FromMinutes(4));
        }
        finally { Log.SetSink(null); }

        Assert.True(code == 0, stderr.ToString()); // an autoplayed run that did not reach the reload fails
        // The list still holds the test's own check from before the run, and must hold nothing
        // else.
        Assert.Equal(new[] { "GET /check.png HTTP/1.1" }, server.Requests);
        foreach (var shot in Directory.GetFiles(shots))
        {
            var tex = Texture2D.DecodePng(File.ReadAllBytes(shot));
            int probe = 0;
            // Pixels are four bytes each; the fourth, alpha, is not compared.
            for (int i = 0; i < tex.Pixels.Length; i += 4)
                if (tex.Pixels[i] == Probe.Red && tex.Pixels[i + 1] == Probe.Green && tex.Pixels[i + 2] == Probe.Blue) probe++;
            Assert.True(probe == 0, $"{Path.GetFileName(shot)} shows the outside picture in {probe} pixels");
        }
        // Three moments were asked for, so three files must exist. Without this count, the loop
        // above would also pass on an empty folder.
        Assert.Equal(3, Directory.GetFiles(shots).Length);

        // One warning a picture drawn, naming it, and nothing else said about the art.
        string[] warnings;
        lock (lines) warnings = lines.Where(l => !l.StartsWith("Info")).ToArray();
        var outsideWarnings = warnings.Where(w => w.Contains("outside", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(outsideWarnings);
        // Equal counts mean that no warning was repeated, however often a picture was drawn.
        Assert.Equal(outsideWarnings.Count, outsideWarnings.Distinct().Count());
        Assert.All(outsideWarnings, w => Assert.Matches("^Warning: Sprite '[A-Za-z]+/[^']+' refers outside its picture", w));
        // Whatever is left is a line above Info level that does not speak of outside references,
        // and one such line fails the test.
        Assert.Empty(warnings.Except(outsideWarnings));
    }
}
