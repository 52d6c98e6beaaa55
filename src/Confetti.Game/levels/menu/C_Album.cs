namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The album: the child's keepsakes, newest first, one at a time on a page over the menu, with big arrows to
/// the older and newer ones, a gentle slide between them and the house button back to the menu. The
/// pictures are listed when the album opens and read only as they come into view (the one shown and its
/// two neighbours, each scaled to the size it is shown at), so a folder of hundreds costs what three cost.
/// With no pictures yet the page shows a smiling camera. Nothing can be deleted here.
/// </summary>
public sealed class C_Album : C_Current<C_Album>, IRests
{
    Due IRests.RestsUntil => IsOpen ? Due.Now : Due.Never; // closed, its tick does nothing

    public GameObject? mh_page;
    public GameObject? mh_empty;
    public C_AlbumPrint?[] c_prints = new C_AlbumPrint?[2];
    public C_AlbumArrow? c_left, c_right;
    public C_AlbumBack? c_back;

    /// <summary>The picture shown: 0 is the newest.</summary>
    public int m_index;

    /// <summary>How long the slide from one picture to the next takes (seconds).</summary>
    public const float SlideSeconds = 0.45f;

    /// <summary>The widest the print may be at the view's shape: the arrows keep this much of each side (world units).</summary>
    public const float SideRoom = 0.62f;
    /// <summary>The tallest the print may be, and where its middle sits (clear of the banner strip and the house button).</summary>
    public const float MaxPrintHeight = 1.3f, PrintY = -0.06f;

    private readonly Curve _slide = Curve.EaseInOut(0, 0, 1, 1);
    private KeepsakeShelf? _shelf;
    private int _front; // which of the two prints shows m_index
    private bool _sliding;

    public bool IsOpen => mh_page != null && mh_page.ActiveSelf;
    public bool IsSliding => _sliding;
    /// <summary>The pictures found, newest first, once listed; null while the album lists them or is closed.</summary>
    public IReadOnlyList<string>? Files => _shelf?.Files;
    /// <summary>How many pictures the album holds in memory now.</summary>
    public int PicturesHeld => _shelf?.Held ?? 0;

    /// <summary>The album button was pressed: the menu's buttons go, the page comes with the newest picture.</summary>
    public void f_Open()
    {
        if (IsOpen || mh_page == null) return;
        C_MG_Start.mc_this?.f_HideButtons();
        _shelf ??= new KeepsakeShelf(World.Keepsakes);
        _shelf.Refresh();
        m_index = 0;
        _sliding = false;
        _front = 0;
        mh_page.SetActive(true);
        mh_empty?.SetActive(false);
        foreach (var p in c_prints) p?.f_Clear();
        SetArrows();
        c_back?.f_Show(true);
        Lay();
    }

    /// <summary>Back to the menu: the page goes, every picture is let go, the menu's buttons come again.</summary>
    public void f_Close()
    {
        if (!IsOpen) return;
        StopAllRoutines();
        _sliding = false;
        foreach (var p in c_prints) p?.f_Clear();
        _shelf?.KeepOnly();
        mh_page?.SetActive(false);
        C_MG_Start.mc_this?.f_ShowButtons();
    }

    /// <summary>An arrow was pressed: +1 is the next older picture, −1 the next newer.</summary>
    public void f_Turn(int step)
    {
        if (!IsOpen || _sliding || Files is not { } files) return;
        int to = m_index + step;
        if (to < 0 || to >= files.Count) return;
        C_SaundMananger.mc_this?.f_Saund(MenuSounds.Page);
        StartRoutine(IESlide(to, step));
    }

    private IEnumerator IESlide(int to, int step)
    {
        _sliding = true;
        var from = c_prints[_front];
        var into = c_prints[1 - _front];
        into?.f_Show(Picture(to));
        float width = ViewHalfWidth() * 2;
        yield return Loop.Rise(World, 1f / SlideSeconds, t =>
        {
            float s = _slide.Evaluate(Math.Min(1, t));
            from?.f_Offset(-step * width * s);
            into?.f_Offset(step * width * (1 - s));
        });
        from?.f_Clear();
        into?.f_Offset(0);
        _front = 1 - _front;
        m_index = to;
        _sliding = false;
        SetArrows();
    }

    protected override void Update()
    {
        if (!IsOpen || Files is not { } files) return;
        if (files.Count == 0)
        {
            mh_empty?.SetActive(true);
            return;
        }
        // The shown picture and its neighbours are asked for; the rest are let go.
        _shelf!.KeepOnly(m_index - 1, m_index, m_index + 1);
        if (!_sliding) c_prints[_front]?.f_Show(Picture(m_index));
        for (int i = m_index - 1; i <= m_index + 1; i++) Picture(i);
        SetArrows();
        Lay();
    }

    private KeepsakePhoto? Picture(int index)
    {
        var (w, h) = PixelBox();
        return _shelf?.Photo(index, w, h);
    }

    private void SetArrows()
    {
        int count = Files?.Count ?? 0;
        c_left?.f_Show(IsOpen && count > 0 && m_index > 0);
        c_right?.f_Show(IsOpen && count > 0 && m_index < count - 1);
    }

    /// <summary>The largest print the view takes, in world units.</summary>
    public (float Width, float Height) PrintBox()
    {
        float w = MathF.Max(0.6f, 2 * (ViewHalfWidth() - SideRoom));
        return (w, MaxPrintHeight);
    }

    // The print's box in screen pixels: pictures are read at the size they are shown at.
    private (int W, int H) PixelBox()
    {
        var (w, h) = PrintBox();
        float perUnit = World.Camera.PixelHeight / 2f;
        return ((int)MathF.Ceiling(w * perUnit), (int)MathF.Ceiling(h * perUnit));
    }

    private float ViewHalfWidth()
    {
        var (left, _, right, _) = World.Camera.ViewRect;
        return (right - left) / 2;
    }

    private void Lay()
    {
        var box = PrintBox();
        foreach (var p in c_prints) p?.f_Fit(box);
    }
}

/// <summary>
/// One print on the album's page: the picture on white paper with a thin dark edge and a soft shadow, held
/// by four pink corners. It fits the box the page gives it, keeping the picture's shape.
/// </summary>
public sealed class C_AlbumPrint : Component
{
    public SpriteRenderer? ms_photo;
    public Transform? mt_paper, mt_edge, mt_shadow;
    public Transform?[] mt_corners = new Transform?[4];

    /// <summary>The paper's margin around the picture, and the dark edge around the paper (world units).</summary>
    public const float Margin = 0.045f, Edge = 0.012f;

    private KeepsakePhoto? _photo;
    private Texture2D? _shown;
    private float _offset;
    private (float W, float H) _box = (2, 1.3f);

    public KeepsakePhoto? Photo => _photo;

    public void f_Show(KeepsakePhoto? photo)
    {
        _photo = photo;
        GameObject.SetActive(photo is not null);
        Refresh();
    }

    public void f_Clear()
    {
        _photo = null;
        _shown = null;
        if (ms_photo != null) ms_photo.Sprite = null;
        _offset = 0;
        GameObject.SetActive(false);
    }

    public void f_Offset(float x)
    {
        _offset = x;
        Place();
    }

    public void f_Fit((float W, float H) box)
    {
        _box = box;
        Refresh();
    }

    private void Refresh()
    {
        if (_photo?.Texture() is { } tex && !ReferenceEquals(tex, _shown) && ms_photo != null)
        {
            _shown = tex;
            ms_photo.Sprite = new Sprite(tex, pixelsPerUnit: 1f, name: tex.Name);
        }
        Place();
    }

    private void Place()
    {
        // The picture's shape once it is read; until then a print of the window's shape waits for it.
        float aspect = _shown is { } t ? t.Width / (float)t.Height : World.Camera.Aspect;
        float h = _box.H - 2 * Margin, w = h * aspect;
        if (w > _box.W - 2 * Margin) { w = _box.W - 2 * Margin; h = w / aspect; }
        Transform.LocalPosition = Transform.LocalPosition with { X = _offset, Y = C_Album.PrintY };
        if (ms_photo != null && _shown is { } tex)
            ms_photo.Transform.LocalScale = new Vector3(w / tex.Width, h / tex.Height, 1);
        if (ms_photo != null) ms_photo.Enabled = _shown is not null;
        float pw = w + 2 * Margin, ph = h + 2 * Margin;
        if (mt_paper != null) mt_paper.LocalScale = new Vector3(pw, ph, 1);
        if (mt_edge != null) mt_edge.LocalScale = new Vector3(pw + 2 * Edge, ph + 2 * Edge, 1);
        if (mt_shadow != null)
        {
            mt_shadow.LocalScale = new Vector3(pw + 2 * Edge, ph + 2 * Edge, 1);
            mt_shadow.LocalPosition = mt_shadow.LocalPosition with { X = 0.02f, Y = -0.03f };
        }
        for (int i = 0; i < mt_corners.Length; i++)
        {
            if (mt_corners[i] is not { } c) continue;
            float sx = i is 1 or 2 ? 1 : -1, sy = i is 0 or 1 ? 1 : -1;
            c.LocalPosition = c.LocalPosition with { X = sx * (pw / 2 - 0.055f), Y = sy * (ph / 2 - 0.055f) };
        }
    }

    protected override void Update()
    {
        // A picture read since the last frame takes its place.
        if (_photo is not null && _shown is null && _photo.IsDone) Refresh();
    }
}

/// <summary>The album's big arrows: a press turns the page; each hops in when it has somewhere to go.</summary>
public sealed class C_AlbumArrow : Component
{
    /// <summary>+1: to the older pictures (right), −1: to the newer (left).</summary>
    public int m_step = 1;

    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    public void f_Show(bool on)
    {
        if (GameObject.ActiveSelf == on) return;
        GameObject.SetActive(on);
        if (on) StartRoutine(nameof(IEPop));
    }

    private IEnumerator IEPop()
    {
        yield return Loop.Rise(World, 5f, t => SetScale(Scale * (0.6f + 0.4f * MathF.Min(1, t))));
        SetScale(Scale);
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1);

    /// <summary>How much larger than the party's other arrows these are.</summary>
    public const float Scale = 1.3f;

    public override void OnPointerDown()
    {
        if (C_Album.mc_this is not { IsSliding: false } album) return;
        C_SaundMananger.mc_this?.f_Click(ClickSounds.ButtonLeftRight);
        album.f_Turn(m_step);
    }
}

/// <summary>The album's house button: back to the menu.</summary>
public sealed class C_AlbumBack : Component
{
    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    public void f_Show(bool on) => GameObject.SetActive(on);

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        C_Album.mc_this?.f_Close();
    }
}

/// <summary>The menu's album button: slides in from the right edge with the others and opens the album.</summary>
public sealed class C_Button_Album : C_MenuButton
{
    protected override bool AlongX => true;
    protected override float Shown => -0.25f;
    protected override float Rate => 1f;

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Saund(MenuSounds.Album);
        f_Press();
    }

    protected override void f_Press() => C_Album.mc_this?.f_Open();
}

/// <summary>The sounds only the menu plays.</summary>
public static class MenuSounds
{
    public static readonly EffectSound Album = new(32, "Saund/Other/Album");
    public static readonly EffectSound Page = new(33, "Saund/Other/Page");
    public static readonly IReadOnlyList<EffectSound> All = [Album, Page];
}
