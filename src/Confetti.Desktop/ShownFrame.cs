using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>Where a frame goes: its background, the camera's view and the window's layout.</summary>
internal readonly record struct FrameLayout(Color Background, (float Left, float Bottom, float Right, float Top) ViewRect, RectInt Full, RectInt Target);

/// <summary>
/// What the last frame drawn showed, to know a frame that would draw the very same picture: the same
/// items, drawn from the same GPU textures, in the same layout, with no upload since (an upload may have
/// changed a picture on screen, so any upload means drawing again).
/// </summary>
internal sealed class ShownFrame<TGpu> where TGpu : class
{
    private DrawItem[] _items = Array.Empty<DrawItem>();
    private TGpu?[] _textures = Array.Empty<TGpu?>();
    private int _count = -1;
    private FrameLayout _layout;
    private long _uploads;

    public bool Matches(IReadOnlyList<DrawItem> items, ReadOnlySpan<TGpu?> textures, FrameLayout layout, long uploads)
    {
        if (items.Count != _count || uploads != _uploads || layout != _layout) return false;
        for (int i = 0; i < items.Count; i++)
            if (!ReferenceEquals(textures[i], _textures[i]) || !items[i].Equals(_items[i])) return false;
        return true;
    }

    /// <summary>Whatever the next frame shows, it is drawn.</summary>
    public void Forget() => _count = -1;

    public void Remember(IReadOnlyList<DrawItem> items, ReadOnlySpan<TGpu?> textures, FrameLayout layout, long uploads)
    {
        int n = items.Count;
        if (_items.Length < n)
        {
            _items = new DrawItem[Math.Max(n, _items.Length * 2)];
            _textures = new TGpu?[_items.Length];
        }
        for (int i = 0; i < n; i++) { _items[i] = items[i]; _textures[i] = textures[i]; }
        // Past the count, an older frame's items would keep their pictures alive for nothing.
        Array.Clear(_items, n, _items.Length - n);
        Array.Clear(_textures, n, _textures.Length - n);
        _count = n;
        _layout = layout;
        _uploads = uploads;
    }
}
