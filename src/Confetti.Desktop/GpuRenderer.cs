using System.Runtime.CompilerServices;
using Confetti.Engine;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Confetti.Engine.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Confetti.Desktop;

/// <summary>
/// Draws the engine's sorted draw list on the GPU. Each engine texture gets one GPU texture, uploaded
/// whole once and afterwards only in the rectangle the engine marked dirty (painting touches a little
/// of a big canvas every frame). Quads go out as batched triangles so any affine placement works.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    private const int MaxQuadsPerBatch = 2048;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly ConditionalWeakTable<EngineTexture, GpuEntry> _textures = new();
    // The table does not dispose what it drops; this list lets dead engine textures free their GPU twin.
    private readonly List<(WeakReference<EngineTexture> Owner, GpuEntry Entry)> _owned = new();
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuadsPerBatch * 4];
    private readonly short[] _indices = new short[MaxQuadsPerBatch * 6];
    private readonly UploadBuffers _buffers = new();
    private GpuTexture? _batchTexture;
    private GpuTexture?[] _frameTextures = Array.Empty<GpuTexture?>();
    private GpuTexture? _white;
    private int _quads;
    private int _framesSinceSweep;

    private sealed class GpuEntry
    {
        public GpuTexture? Texture;
        public bool Failed;
        public long LastUsed;
    }

    private long _frame;
    private bool _drawing;
    private readonly List<string> _lateUploads = new();

    /// <summary>
    /// Pictures put on the GPU by the frame that first drew them, after the first frame (each costs that
    /// frame its upload): name, frame and milliseconds. Art prepared ahead never shows here.
    /// </summary>
    public IReadOnlyList<string> LateUploads => _lateUploads;

    public GpuRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = XnaMatrix.Identity,
            View = XnaMatrix.Identity,
        };
        for (int q = 0; q < MaxQuadsPerBatch; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>The colour of the bars beside a view narrower or wider than the window (the art's outline plum).</summary>
    public static readonly XnaColor BarColor = new(0x4A, 0x2C, 0x40);

    /// <summary>
    /// Clears to the list's background and draws its items back to front, as the camera sees them, into
    /// <paramref name="view"/> (rows from the top; the whole back buffer when null) with bars around it.
    /// Returns false, and draws nothing, when the frame would show exactly what the last frame drawn
    /// showed (the same pictures, unchanged since, in the same places and the same window) and
    /// <paramref name="force"/> is not set: the screen already shows it, so there is nothing to present.
    /// A still menu then costs the software rasteriser nothing.
    /// </summary>
    public bool Draw(DrawList list, Camera camera, RectInt? view = null, bool force = false)
    {
        var bg = list.Background;
        var pp = _device.PresentationParameters;
        var full = new RectInt(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var target = view?.Intersect(full) ?? full;
        bool bars = target != full;

        // Every picture the frame shows goes up (or is brought up to date) before anything is drawn: an
        // upload waits for the drawing queued before it, so uploads between draws would each wait in turn.
        _frame++;
        var items = list.Items;
        if (_frameTextures.Length < items.Count) _frameTextures = new GpuTexture?[Math.Max(items.Count, _frameTextures.Length * 2)];
        _drawing = true;
        for (int i = 0; i < items.Count; i++) _frameTextures[i] = items[i].Source.IsEmpty ? null : TextureOf(items[i].Texture);
        _drawing = false;
        var layout = new FrameLayout(bg, camera.ViewRect, full, target);
        var drawnFrom = _frameTextures.AsSpan(0, items.Count);
        if (!force && _shown.Matches(items, drawnFrom, layout, _uploads))
        {
            drawnFrom.Clear();
            UnchangedFrames++;
            return false;
        }
        _shown.Remember(items, drawnFrom, layout, _uploads);
        var white = bars ? White() : null;

        _device.Viewport = new Viewport(0, 0, Math.Max(1, full.Width), Math.Max(1, full.Height));
        _device.Clear(bars ? BarColor : new XnaColor(bg.R, bg.G, bg.B, 1f));
        if (full.IsEmpty || target.IsEmpty) { Array.Clear(_frameTextures, 0, items.Count); return true; }

        var (left, bottom, right, top) = camera.ViewRect;
        SetDrawState(camera);

        if (white is not null)
        {
            // Only the view gets the scene's background; a quad does it whatever Clear makes of viewports.
            _device.Viewport = new Viewport(target.X, target.Y, target.Width, target.Height);
            _batchTexture = white;
            AddBackground(left, bottom, right, top, new XnaColor(bg.R, bg.G, bg.B, 1f));
        }

        DrawQuads(items);
        if (bars) _device.Viewport = new Viewport(0, 0, full.Width, full.Height);

        if (++_framesSinceSweep >= 300) { _framesSinceSweep = 0; SweepDead(); }
        return true;
    }

    private void SetDrawState(Camera camera)
    {
        var (left, bottom, right, top) = camera.ViewRect;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(left, right, bottom, top, -1f, 1f);
        _device.BlendState = BlendState.AlphaBlend; // premultiplied: One, InverseSourceAlpha
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = RasterizerState.CullNone; // flips and mirrored scales turn the winding round
        _device.DepthStencilState = DepthStencilState.None;
    }

    // The items whose GPU textures _frameTextures holds, in batches of one texture each.
    private void DrawQuads(IReadOnlyList<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var gpu = _frameTextures[i];
            if (gpu is null) continue;
            _frameTextures[i] = null;
            var item = items[i];
            if (!ReferenceEquals(gpu, _batchTexture) || _quads == MaxQuadsPerBatch)
            {
                Flush();
                _batchTexture = gpu;
            }
            AddQuad(item, item.Source);
        }
        Flush();
        _batchTexture = null;
    }

    private RenderTarget2D? _picture;

    /// <summary>
    /// Draws <paramref name="list"/> as the camera sees it into a picture of its own, <paramref name="width"/> ×
    /// <paramref name="height"/> pixels, and reads it back: RGBA rows from the top. Nothing of it reaches the
    /// screen, and the back buffer is left cleared: draw the frame after it (keepsakes of the frame's scene).
    /// </summary>
    public byte[] DrawPicture(DrawList list, Camera camera, int width, int height)
    {
        var items = list.Items;
        if (_frameTextures.Length < items.Count) _frameTextures = new GpuTexture?[Math.Max(items.Count, _frameTextures.Length * 2)];
        _drawing = true;
        for (int i = 0; i < items.Count; i++) _frameTextures[i] = items[i].Source.IsEmpty ? null : TextureOf(items[i].Texture);
        _drawing = false;
        if (_picture is null || _picture.Width != width || _picture.Height != height)
        {
            _picture?.Dispose();
            _picture = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        var bg = list.Background;
        _device.SetRenderTarget(_picture);
        try
        {
            _device.Viewport = new Viewport(0, 0, width, height);
            _device.Clear(new XnaColor(bg.R, bg.G, bg.B, 1f));
            SetDrawState(camera);
            DrawQuads(items);
        }
        finally
        {
            Array.Clear(_frameTextures, 0, items.Count);
            _device.SetRenderTarget(null);
        }
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        _picture.GetData(pixels);
        return pixels;
    }

    /// <summary>
    /// Draws <paramref name="list"/> over what the last <see cref="Draw"/> left in the back buffer, without
    /// clearing it (the overlay, once a keepsake has read the scene back). The next frame is drawn whatever it shows.
    /// </summary>
    public void DrawOver(DrawList list, Camera camera, RectInt? view = null)
    {
        var items = list.Items;
        if (_frameTextures.Length < items.Count) _frameTextures = new GpuTexture?[Math.Max(items.Count, _frameTextures.Length * 2)];
        _drawing = true;
        for (int i = 0; i < items.Count; i++) _frameTextures[i] = items[i].Source.IsEmpty ? null : TextureOf(items[i].Texture);
        _drawing = false;
        var pp = _device.PresentationParameters;
        var full = new RectInt(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var target = view?.Intersect(full) ?? full;
        _shown.Forget();
        if (target.IsEmpty) { Array.Clear(_frameTextures, 0, items.Count); return; }
        _device.Viewport = new Viewport(target.X, target.Y, target.Width, target.Height);
        SetDrawState(camera);
        DrawQuads(items);
        _device.Viewport = new Viewport(0, 0, Math.Max(1, full.Width), Math.Max(1, full.Height));
    }

    /// <summary>The back buffer's pixels in <paramref name="view"/> (rows from the top), RGBA rows from the top.</summary>
    public byte[] ReadBack(RectInt view)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(view.Width * view.Height * 4);
        _device.GetBackBufferData(new XnaRectangle(view.X, view.Y, view.Width, view.Height), pixels, 0, pixels.Length);
        return pixels;
    }

    /// <summary>Frames that showed the same picture as the frame before and were not drawn again.</summary>
    public long UnchangedFrames { get; private set; }

    private readonly ShownFrame<GpuTexture> _shown = new();
    private long _uploads;

    /// <summary>
    /// Draws one tiny transparent quad the way frames draw theirs, so that the driver compiles and links
    /// its shaders now, while the scene may still be building, and not in the first frame. Whatever it
    /// leaves in the back buffer is cleared before anything is shown.
    /// </summary>
    public void WarmUp()
    {
        try
        {
            var pp = _device.PresentationParameters;
            _device.Viewport = new Viewport(0, 0, Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
            _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, 1, 0, 1, -1f, 1f);
            _device.BlendState = BlendState.AlphaBlend;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _device.RasterizerState = RasterizerState.CullNone;
            _device.DepthStencilState = DepthStencilState.None;
            _batchTexture = White();
            AddBackground(0, 0, 0.01f, 0.01f, XnaColor.Transparent);
            Flush();
        }
        catch (Exception ex)
        {
            // The first frame compiles them instead, and says so if it cannot.
            Log.Warning($"The graphics card's shaders could not be prepared ahead: {ex.Message}");
        }
        finally
        {
            _quads = 0;
            _batchTexture = null;
        }
    }

    private GpuTexture White()
    {
        if (_white is null)
        {
            _white = new GpuTexture(_device, 1, 1, false, SurfaceFormat.Color);
            _white.SetData(new[] { XnaColor.White });
        }
        return _white;
    }

    private void AddBackground(float left, float bottom, float right, float top, XnaColor color)
    {
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(left, bottom, 0), color, new XnaVector2(0, 1));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(right, bottom, 0), color, new XnaVector2(1, 1));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(right, top, 0), color, new XnaVector2(1, 0));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(left, top, 0), color, new XnaVector2(0, 0));
        _quads++;
    }

    private void AddQuad(in DrawItem item, RectInt src)
    {
        var tex = item.Texture;
        float u0 = src.X / (float)tex.Width, u1 = src.Right / (float)tex.Width;
        float v0 = src.Y / (float)tex.Height, v1 = src.Bottom / (float)tex.Height; // rows from the top
        if (item.FlipX) (u0, u1) = (u1, u0);
        if (item.FlipY) (v0, v1) = (v1, v0);

        var c = item.Color;
        float a = Math.Clamp(c.A, 0f, 1f);
        var tint = new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);

        var (bl, br, tr, tl) = item.Corners();
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(bl.X, bl.Y, 0), tint, new XnaVector2(u0, v1));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(br.X, br.Y, 0), tint, new XnaVector2(u1, v1));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(tr.X, tr.Y, 0), tint, new XnaVector2(u1, v0));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(tl.X, tl.Y, 0), tint, new XnaVector2(u0, v0));
        _quads++;
    }

    private void Flush()
    {
        if (_quads == 0 || _batchTexture is null) { _quads = 0; return; }
        _effect.Texture = _batchTexture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        _quads = 0;
    }

    /// <summary>The GPU copy of an engine texture, brought up to date with its dirty rectangle.</summary>
    private GpuTexture? TextureOf(EngineTexture tex, byte[]? staged = null)
    {
        // Drawn while still going up band by band: the rest goes up now.
        if (_banded is { } banded && ReferenceEquals(banded.Tex, tex)) PutUpBands(banded);
        var entry = _textures.GetOrCreateValue(tex);
        entry.LastUsed = _frame;
        if (entry.Failed) return null;
        if (entry.Texture is null)
        {
            if (NewTexture(tex, entry) is not { } made) return null;
            entry.Texture = made;
            _owned.Add((new WeakReference<EngineTexture>(tex), entry));
            tex.TakeDirty();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (staged is not null) SetPixels(entry.Texture, new RectInt(0, 0, tex.Width, tex.Height), staged, 0);
            else Upload(tex, entry.Texture, new RectInt(0, 0, tex.Width, tex.Height));
            if (_drawing && _frame > 1 && _lateUploads.Count < 200)
                _lateUploads.Add($"{tex.Name} {tex.Width}×{tex.Height} (#{_frame}, {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms)");
            // Art is never written to: the GPU's copy is the only one needed (it can be made again).
            if (tex.CanReleasePixels && tex.Version == 0) tex.ReleasePixels();
            return entry.Texture;
        }
        var dirty = tex.TakeDirty().Intersect(new RectInt(0, 0, tex.Width, tex.Height));
        if (!dirty.IsEmpty) Upload(tex, entry.Texture, dirty);
        return entry.Texture;
    }

    private GpuTexture? NewTexture(EngineTexture tex, GpuEntry entry)
    {
        try
        {
            return new GpuTexture(_device, tex.Width, tex.Height, false, SurfaceFormat.Color);
        }
        catch (Exception ex)
        {
            entry.Failed = true;
            Log.Warning($"Texture '{tex.Name}' ({tex.Width}×{tex.Height}) could not be put on the graphics card: {ex.Message}; it is left out.");
            return null;
        }
    }

    /// <summary>
    /// Art bigger than this goes up ahead in bands of whole rows of about this size, as many a frame as its
    /// budget allows: put up whole, a full-screen background would take more than one frame's share.
    /// </summary>
    public const int BandBytes = 1 << 20;

    // A picture going up ahead band by band. Rows [0, Done) are on its GPU texture, which is drawn only
    // once it is whole (until then the engine texture has no GPU entry).
    private sealed class Banded(EngineTexture tex, GpuTexture gpu, byte[] rows, bool lent)
    {
        public EngineTexture Tex { get; } = tex;
        public GpuTexture Gpu { get; } = gpu;
        public byte[] Rows { get; } = rows;
        /// <summary>The rows are an upload buffer, handed back once the picture is up (else the texture's own pixels).</summary>
        public bool Lent { get; } = lent;
        public int Done { get; set; }
    }

    // A picture half up goes, and so does the buffer its rows are in.
    private void DropBanded()
    {
        if (_banded is not { } b) return;
        _banded = null;
        b.Gpu.Dispose();
        if (b.Lent) _buffers.Return(b.Rows);
    }

    private Banded? _banded;

    /// <summary>Rows a band holds for a picture <paramref name="width"/> pixels wide: at least one.</summary>
    internal static int RowsPerBand(int width) => Math.Max(1, BandBytes / Math.Max(1, width * 4));

    // Art that can go up in bands: never written to, its rows ready to go as they are, and big.
    private static bool Bandable(EngineTexture tex, bool rowsReady) =>
        rowsReady && tex.IsPremultiplied && tex.CanReleasePixels && tex.Version == 0 && (long)tex.Width * tex.Height * 4 > BandBytes;

    /// <summary>Starts a picture going up band by band and puts up what the budget allows. False while some is still to go.</summary>
    private bool StartBands(EngineTexture tex, byte[] rows, bool lent, TimeSpan budget, System.Diagnostics.Stopwatch clock)
    {
        var entry = _textures.GetOrCreateValue(tex);
        if (entry.Failed || NewTexture(tex, entry) is not { } gpu)
        {
            if (lent) _buffers.Return(rows);
            return true; // said why; left out
        }
        tex.TakeDirty();
        _banded = new Banded(tex, gpu, rows, lent);
        return PutUpBands(_banded, clock, budget);
    }

    /// <summary>
    /// Puts up bands of the picture under way until <paramref name="budget"/> of <paramref name="clock"/> is
    /// spent (at least one band), or all the rest without a clock. True once it is whole and drawable.
    /// </summary>
    private bool PutUpBands(Banded b, System.Diagnostics.Stopwatch? clock = null, TimeSpan budget = default)
    {
        var tex = b.Tex;
        int step = RowsPerBand(tex.Width);
        do
        {
            int rows = Math.Min(step, tex.Height - b.Done);
            SetPixels(b.Gpu, new RectInt(0, b.Done, tex.Width, rows), b.Rows, b.Done * tex.Width * 4);
            b.Done += rows;
        } while (b.Done < tex.Height && (clock is null || clock.Elapsed < budget));
        if (b.Done < tex.Height) return false;

        _banded = null;
        if (b.Lent) _buffers.Return(b.Rows);
        var entry = _textures.GetOrCreateValue(tex);
        entry.Texture = b.Gpu;
        entry.LastUsed = _frame;
        _owned.Add((new WeakReference<EngineTexture>(tex), entry));
        if (clock is null && _drawing && _frame > 1 && _lateUploads.Count < 200)
            _lateUploads.Add($"{tex.Name} {tex.Width}×{tex.Height} (#{_frame}, the rest of its bands)");
        if (tex.CanReleasePixels && tex.Version == 0) tex.ReleasePixels();
        return true;
    }

    /// <summary>Whether this texture is on the GPU already.</summary>
    public bool IsUploaded(EngineTexture tex) => _textures.TryGetValue(tex, out var e) && (e.Texture is not null || e.Failed);

    /// <summary>How many pictures kept only in the raster cache are read for uploads ahead at once.</summary>
    public const int ReadsAhead = 4;

    /// <summary>
    /// Puts art on the GPU before it is first drawn, for about <paramref name="budget"/> of this frame (at
    /// least one picture when any is ready), so a room's first frames cost no more than any other.
    /// Art kept only in the raster cache is read on other threads first, a few pictures at a time, into
    /// buffers lent from the pool. Returns how many are still waiting.
    /// </summary>
    public int UploadAhead(IReadOnlyList<EngineTexture> art, TimeSpan budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int waiting = 0;
        foreach (var tex in art)
        {
            if (IsUploaded(tex)) continue;
            int read = _reads.FindIndex(r => ReferenceEquals(r.Tex, tex));
            if (clock.Elapsed >= budget)
            {
                waiting++;
                if (read < 0 && NeedsReading(tex) && _reads.Count < ReadsAhead) Stage(tex);
                continue;
            }
            if (_banded is { } b && ReferenceEquals(b.Tex, tex))
            {
                if (!PutUpBands(b, clock, budget)) waiting++;
                continue;
            }
            if (read < 0 && !NeedsReading(tex))
            {
                // A big picture goes up over several frames, one such at a time; the others go up whole.
                if (_banded is null && Bandable(tex, tex.HasPixels)) { if (!StartBands(tex, tex.Pixels, false, budget, clock)) waiting++; }
                else TextureOf(tex);
                continue;
            }
            // Art kept only in the raster cache is read into memory on another thread (a full-screen picture
            // takes several milliseconds to read); a later frame puts it up.
            if (read >= 0)
            {
                var r = _reads[read];
                if (!r.Read.IsCompleted) { waiting++; continue; }
                _reads.RemoveAt(read);
                bool ok = r.Read.Result;
                if (ok && _banded is null && Bandable(tex, true)) { if (!StartBands(tex, r.Pixels, true, budget, clock)) waiting++; continue; }
                TextureOf(tex, ok ? r.Pixels : null);
                _buffers.Return(r.Pixels);
                continue;
            }
            if (_reads.Count < ReadsAhead) Stage(tex);
            waiting++;
        }
        // A read whose picture went up meanwhile (drawn before its turn) or is no longer wanted gives its
        // buffer back, so that the next pictures can be read.
        for (int i = _reads.Count - 1; i >= 0; i--)
        {
            var r = _reads[i];
            if (!r.Read.IsCompleted || (!IsUploaded(r.Tex) && art.Any(t => ReferenceEquals(t, r.Tex)))) continue;
            _reads.RemoveAt(i);
            _buffers.Return(r.Pixels);
        }
        // A picture half up that is no longer wanted goes.
        if (_banded is { } dropped && !art.Any(t => ReferenceEquals(t, dropped.Tex))) DropBanded();
        // Nothing more to put up: the pool's buffers go, the GPU has what they carried.
        if (waiting == 0 && _reads.Count == 0 && _banded is null) _buffers.Clear();
        return waiting;
    }

    // Pictures being read for a later frame, each into a buffer lent to it until then.
    private readonly List<(EngineTexture Tex, byte[] Pixels, Task<bool> Read)> _reads = new();

    /// <summary>Bytes the upload buffers hold (lent or free), for the stats.</summary>
    internal long UploadBufferBytes => _buffers.FreeBytes + _reads.Sum(r => (long)r.Pixels.Length) + (_banded is { Lent: true } b ? b.Rows.Length : 0);

    private static bool NeedsReading(EngineTexture tex) => !tex.HasPixels && tex.Version == 0;

    private void Stage(EngineTexture tex)
    {
        int whole = tex.Width * tex.Height * 4;
        var buffer = _buffers.Rent(whole);
        _reads.Add((tex, buffer, Background.Run("upload read", () =>
        {
            // Whatever goes wrong here, the frame that puts the picture up reads it itself.
            try { return tex.TryCopyPixels(buffer.AsSpan(0, whole)); }
            catch (Exception) { return false; }
        })));
    }

    private void Upload(EngineTexture tex, GpuTexture gpu, RectInt rect)
    {
        int whole = tex.Width * tex.Height * 4;
        if (NeedsReading(tex) && rect == new RectInt(0, 0, tex.Width, tex.Height))
        {
            // Art not in memory: read it from where it is stored straight into an upload buffer.
            var buffer = _buffers.Rent(whole);
            try
            {
                if (tex.TryCopyPixels(buffer.AsSpan(0, whole)))
                {
                    SetPixels(gpu, new RectInt(0, 0, tex.Width, tex.Height), buffer, 0);
                    return;
                }
            }
            finally { _buffers.Return(buffer); }
        }
        if (tex.IsPremultiplied && rect.X == 0 && rect.Width == tex.Width)
        {
            // Art is kept premultiplied: whole rows go up as they are.
            SetPixels(gpu, rect, tex.Pixels, rect.Y * tex.Width * 4);
            return;
        }
        int bytes = rect.Width * rect.Height * 4;
        var into = _buffers.Rent(bytes);
        try
        {
            if (tex.IsPremultiplied) CopyRect(tex.Pixels, tex.Width, rect, into);
            else Premultiply(tex.Pixels, tex.Width, rect, into);
            SetPixels(gpu, rect, into, 0);
        }
        finally { _buffers.Return(into); }
    }

    // Straight to OpenGL where it can be (no wait for the GPU after each upload), else MonoGame's way.
    private void SetPixels(GpuTexture gpu, RectInt rect, byte[] rows, int offset)
    {
        _uploads++;
        if (GlUpload.TrySetData(gpu, rect, rows, offset)) return;
        gpu.SetData(0, new XnaRectangle(rect.X, rect.Y, rect.Width, rect.Height), rows, offset, rect.Width * rect.Height * 4);
    }

    private static void CopyRect(byte[] pixels, int width, RectInt rect, byte[] into)
    {
        for (int y = rect.Y, o = 0; y < rect.Bottom; y++, o += rect.Width * 4)
            Buffer.BlockCopy(pixels, (y * width + rect.X) * 4, into, o, rect.Width * 4);
    }

    /// <summary>Copies <paramref name="rect"/> of straight-alpha RGBA rows into <paramref name="into"/>, premultiplied.</summary>
    internal static void Premultiply(byte[] pixels, int width, RectInt rect, byte[] into)
    {
        int o = 0;
        for (int y = rect.Y; y < rect.Bottom; y++)
        {
            int i = (y * width + rect.X) * 4;
            for (int x = 0; x < rect.Width; x++, i += 4, o += 4)
            {
                int a = pixels[i + 3];
                if (a == 255)
                {
                    into[o] = pixels[i]; into[o + 1] = pixels[i + 1]; into[o + 2] = pixels[i + 2]; into[o + 3] = 255;
                }
                else
                {
                    into[o] = (byte)((pixels[i] * a + 127) / 255);
                    into[o + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
                    into[o + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
                    into[o + 3] = (byte)a;
                }
            }
        }
    }

    /// <summary>
    /// Takes art off the GPU that has not been drawn for <paramref name="idleFrames"/> frames and that
    /// <paramref name="keep"/> does not want soon (rooms already left); it is put back from the raster cache
    /// if it is drawn again. Only art that can be made again goes. Returns how many went.
    /// </summary>
    public int Evict(Func<EngineTexture, bool> keep, long idleFrames)
    {
        int gone = 0;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var (owner, entry) = _owned[i];
            if (!owner.TryGetTarget(out var tex) || entry.Texture is null) continue;
            if (!tex.CanReleasePixels || tex.Version != 0 || _frame - entry.LastUsed < idleFrames || keep(tex)) continue;
            entry.Texture.Dispose();
            _textures.Remove(tex);
            _owned.RemoveAt(i);
            gone++;
        }
        return gone;
    }

    /// <summary>
    /// Whether art that <paramref name="keep"/> no longer wants is still on the GPU and was not drawn by the
    /// last frame: it goes at an eviction soon.
    /// </summary>
    public bool HasLeaving(Func<EngineTexture, bool> keep)
    {
        foreach (var (owner, entry) in _owned)
        {
            if (entry.Texture is null || entry.LastUsed >= _frame || !owner.TryGetTarget(out var tex)) continue;
            if (tex.CanReleasePixels && tex.Version == 0 && !keep(tex)) return true;
        }
        return false;
    }

    private void SweepDead()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            if (_owned[i].Owner.TryGetTarget(out _)) continue;
            _owned[i].Entry.Texture?.Dispose();
            _owned.RemoveAt(i);
        }
    }

    /// <summary>
    /// Waits until the drawing queued so far is done, before the renderer lets go of the device (it goes
    /// before the window does): the software driver, torn down while its threads still draw the last
    /// frame, can wait for them for ever.
    /// </summary>
    private void FinishDrawing()
    {
        // An upload waits for the drawing queued before it; the 1×1 white is the cheapest one there is.
        try { White().SetData(new[] { XnaColor.White }); }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        FinishDrawing();
        foreach (var (_, entry) in _owned) entry.Texture?.Dispose();
        DropBanded();
        _owned.Clear();
        _textures.Clear();
        _white?.Dispose();
        _picture?.Dispose();
        _effect.Dispose();
    }
}
