namespace AdsPlugin.AdMobAds;

/// <summary>The house adverts' pictures and the plain quads behind them. Missing art leaves the quads.</summary>
internal sealed class AdArt
{
    public const string BannerPath = "Ads/Banner";
    public const string ClosePath = "Ads/Close";
    public static readonly string[] HouseAdvertPaths = { "Ads/HouseAdvert_0", "Ads/HouseAdvert_1" };

    public static readonly Color BannerBackdrop = Color.FromHex("#CDEFFC");
    public static readonly Color Outline = Color.FromHex("#4A2C40");
    public static readonly Color ScreenBackdrop = Color.FromHex("#FFE9F2");

    private readonly World _world;
    private readonly Sprite _solid;

    public AdArt(World world)
    {
        _world = world;
        var white = new Texture2D(1, 1, "Ads/Solid");
        white.Fill(Color.White);
        _solid = new Sprite(white, pixelsPerUnit: 1f, name: "Ads/Solid");
    }

    public string PickHouseAdvert(Random random) => HouseAdvertPaths[random.Next(HouseAdvertPaths.Length)];

    public Sprite? Load(string path) => _world.Resources.LoadSprite(path);

    /// <summary>
    /// Asks for a loaded advert's pictures before it is shown, so that the window draws them and puts them
    /// on the GPU in the frames before the break that shows it, not in the frame the advert opens.
    /// </summary>
    public void AskAhead(string creative)
    {
        Load(creative);
        Load(ClosePath);
    }

    public GameObject MakeQuad(string name, Transform parent, Color color, float localZ)
    {
        var go = new GameObject(name, _world);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, 0, localZ);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = _solid;
        r.Color = color;
        return go;
    }

    public GameObject MakePicture(string name, Transform parent, Sprite? sprite, float localZ)
    {
        var go = new GameObject(name, _world);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, 0, localZ);
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
        return go;
    }

    public GameObject MakeBannerStrip(GameObject parent, string name)
    {
        var root = new GameObject(name, _world);
        root.Transform.SetParent(parent.Transform, false);
        var parts = root.AddComponent<BannerStrip>();
        parts.Backdrop = MakeQuad("Backdrop", root.Transform, BannerBackdrop, 0f).Transform;
        parts.Edge = MakeQuad("Edge", root.Transform, Outline, -0.05f).Transform;
        parts.Picture = MakePicture("Picture", root.Transform, Load(BannerPath), -0.1f).Transform;
        return root;
    }

    public static void FitBanner(GameObject strip, float width, float height) => strip.GetComponent<BannerStrip>()?.Fit(width, height);

    /// <summary>Uniform scale that fits <paramref name="sprite"/> inside width × height.</summary>
    public static float Contain(Sprite? sprite, float width, float height)
    {
        if (sprite is null || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return 1f;
        return MathF.Max(0f, MathF.Min(width / sprite.Size.X, height / sprite.Size.Y));
    }
}

/// <summary>The parts of one banner strip: a sky-blue strip, a dark top edge and the picture.</summary>
public sealed class BannerStrip : Component
{
    internal Transform? Backdrop;
    internal Transform? Edge;
    internal Transform? Picture;

    internal void Fit(float width, float height)
    {
        if (Backdrop is not null) Backdrop.LocalScale = new Vector3(width, height, 1);
        if (Edge is not null)
        {
            float edge = MathF.Min(height * 0.08f, 0.012f);
            Edge.LocalScale = new Vector3(width, edge, 1);
            Edge.LocalPosition = new Vector3(0, height * 0.5f - edge * 0.5f, Edge.LocalPosition.Z);
        }
        if (Picture?.GameObject.GetComponent<SpriteRenderer>() is { } r)
        {
            float s = AdArt.Contain(r.Sprite, width, height * 0.9f);
            Picture.LocalScale = new Vector3(s, s, 1);
        }
    }
}
