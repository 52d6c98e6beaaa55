namespace Confetti.Game.Levels.CakeDecor;

/// <summary>The cream pictures of the three layers: for each layer in turn it opens the canvas on the picture of the chosen kind.</summary>
public sealed class C_Cream : C_Current<C_Cream>
{
    public Texture2D?[] mh_textureCakeBrown = new Texture2D?[3];
    public Texture2D?[] mh_textureCakeYelow = new Texture2D?[3];
    public Texture2D?[] mh_textureCakeWhite = new Texture2D?[3];
    public Transform?[] mh_transCake = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteCakeBrown = new Sprite?[3];
    public Sprite?[] ms_spriteCakeYelow = new Sprite?[3];
    public Sprite?[] ms_spriteCakeWhite = new Sprite?[3];
    /// <summary>The cream pictures in creaming order: 0 bottom layer, 1 middle, 2 top.</summary>
    public GameObject?[] mh_cream = new GameObject?[3];
    public SpriteRenderer?[] ms_creamSpriteRenderer = new SpriteRenderer?[3];
    public Vector3[] pos = new Vector3[3];
    /// <summary>The piped cream is white; each kind's picture is tinted its own colour (white, yellow, brown).</summary>
    public Color[] mc_creamColor = { Color.White, Color.White, Color.White };
    public List<Texture2D?> l_textureCake = new();
    public List<Transform?> l_transCake = new();
    public List<Sprite?> l_spriteCake = new();
    public int _idPos;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        _idPos = 0;
        foreach (var c in mh_cream) if (c != null) c.SetActive(false);
    }

    public void f_ActivCreamDraw(int id) => f_AddDraw(id);

    private void f_AddDraw(int id)
    {
        // Three layers, three pictures: a fourth call has nothing left to cream.
        if ((uint)_idPos >= (uint)mh_cream.Length) return;
        l_textureCake.Clear();
        l_transCake.Clear();
        l_spriteCake.Clear();
        var (textures, sprites) = id switch
        {
            2 => (mh_textureCakeBrown, ms_spriteCakeBrown),
            1 => (mh_textureCakeYelow, ms_spriteCakeYelow),
            0 => (mh_textureCakeWhite, ms_spriteCakeWhite),
            _ => (null, null),
        };
        if (textures != null && sprites != null)
        {
            var sprite = _idPos < sprites.Length ? sprites[_idPos] : null;
            if (ms_creamSpriteRenderer[_idPos] is { } sr)
            {
                sr.Sprite = sprite;
                if ((uint)id < (uint)mc_creamColor.Length) sr.Color = mc_creamColor[id];
            }
            l_spriteCake.Add(sprite);
            l_textureCake.Add(_idPos < textures.Length ? textures[_idPos] : null);
        }
        var cream = mh_cream[_idPos];
        if (cream != null)
        {
            cream.Transform.LocalPosition = pos[_idPos];
            l_transCake.Add(cream.Transform);
        }
        C_Drawing.mc_this?.f_ActivDraw(l_textureCake, l_transCake, l_spriteCake, new Color(1, 1, 1, 1), C_TubeMove.Diameter, C_TubeMove.DrawMode);
        if (cream != null) cream.SetActive(true);
        _idPos += 1;
    }
}
