using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Confetti.Engine;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture;

namespace Confetti.Desktop;

/// <summary>
/// Puts RGBA rows into a GPU texture with one <c>glTexSubImage2D</c>. MonoGame's own <c>SetData</c> ends
/// every upload with <c>glFinish</c>, a wait for everything queued before it to be drawn (it lets other
/// threads upload); under a software renderer that is the rasterising of the frame so far, or of the whole
/// last frame at a frame's start, milliseconds even for a small picture. Every upload here is made on the
/// window's thread, where OpenGL's own ordering already has each later draw see the new pixels.
/// Without the pieces this needs (another MonoGame, another back end, no current context) it says so
/// and callers use <c>SetData</c>.
/// </summary>
internal static unsafe class GlUpload
{
    private const uint Texture2DTarget = 0x0DE1;      // GL_TEXTURE_2D
    private const uint TextureBinding2D = 0x8069;     // GL_TEXTURE_BINDING_2D
    private const uint UnpackAlignment = 0x0CF5;      // GL_UNPACK_ALIGNMENT
    private const uint UnpackRowLength = 0x0CF2;      // GL_UNPACK_ROW_LENGTH
    private const uint Rgba = 0x1908;                 // GL_RGBA
    private const uint UnsignedByte = 0x1401;         // GL_UNSIGNED_BYTE

    private sealed class Api
    {
        public required FieldInfo Name;
        public delegate* unmanaged[Cdecl]<uint, uint, void> BindTexture;
        public delegate* unmanaged[Cdecl]<uint, int*, void> GetIntegerv;
        public delegate* unmanaged[Cdecl]<uint, int, void> PixelStorei;
        public delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    }

    private static Api? s_api;
    private static bool s_looked;

    /// <summary>Whether uploads go straight to OpenGL (looked up on first use, on the window's thread).</summary>
    public static bool Available => Get() is not null;

    [DynamicDependency("glTexture", typeof(XnaTexture))]
    private static Api? Get()
    {
        if (s_looked) return s_api;
        s_looked = true;
        try
        {
            var name = typeof(XnaTexture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);
            var proc = Sdl.GlProcLookup();
            if (name is null || name.FieldType != typeof(int)) Log.Info("Textures go up through MonoGame's own upload (this MonoGame does not name its OpenGL textures as expected).");
            else if (proc is null) Log.Info("Textures go up through MonoGame's own upload (SDL cannot look up OpenGL's functions).");
            else
            {
                var api = new Api { Name = name };
                api.BindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)proc("glBindTexture");
                api.GetIntegerv = (delegate* unmanaged[Cdecl]<uint, int*, void>)proc("glGetIntegerv");
                api.PixelStorei = (delegate* unmanaged[Cdecl]<uint, int, void>)proc("glPixelStorei");
                api.TexSubImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)proc("glTexSubImage2D");
                if (api.BindTexture == null || api.GetIntegerv == null || api.PixelStorei == null || api.TexSubImage2D == null)
                    Log.Info("Textures go up through MonoGame's own upload (the OpenGL driver lacks a function it needs).");
                else s_api = api;
            }
        }
        catch (Exception ex)
        {
            Log.Info($"Textures go up through MonoGame's own upload ({ex.Message}).");
        }
        return s_api;
    }

    /// <summary>
    /// Copies <paramref name="rect"/>'s rows (tightly packed RGBA, from <paramref name="offset"/> of
    /// <paramref name="rows"/>) into <paramref name="texture"/>. False when this cannot be done here: the
    /// caller then uses <c>SetData</c>.
    /// </summary>
    public static bool TrySetData(GpuTexture texture, RectInt rect, byte[] rows, int offset)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return true;
        if (rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height) return false;
        if (offset < 0 || (long)rect.Width * rect.Height * 4 > rows.Length - (long)offset) return false;
        if (texture.Format != Microsoft.Xna.Framework.Graphics.SurfaceFormat.Color || texture.LevelCount != 1) return false;
        var api = Get();
        if (api is null) return false;
        int name = (int)api.Name.GetValue(texture)!;
        if (name <= 0) return false;
        int bound, alignment, rowLength;
        api.GetIntegerv(TextureBinding2D, &bound);
        api.GetIntegerv(UnpackAlignment, &alignment);
        api.GetIntegerv(UnpackRowLength, &rowLength);
        if (bound != name) api.BindTexture(Texture2DTarget, (uint)name);
        if (alignment != 4) api.PixelStorei(UnpackAlignment, 4);
        if (rowLength != 0) api.PixelStorei(UnpackRowLength, 0);
        fixed (byte* p = rows)
            api.TexSubImage2D(Texture2DTarget, 0, rect.X, rect.Y, rect.Width, rect.Height, Rgba, UnsignedByte, p + offset);
        // MonoGame keeps its own record of what is bound and how rows are read: leave both as found.
        if (rowLength != 0) api.PixelStorei(UnpackRowLength, rowLength);
        if (alignment != 4) api.PixelStorei(UnpackAlignment, alignment);
        if (bound != name) api.BindTexture(Texture2DTarget, (uint)bound);
        return true;
    }
}
