namespace Confetti.Game;

/// <summary>
/// The guests' clothes: per guest a body garment, a left and a right piece (the sleeves, on the
/// screen-left and screen-right arms), glasses and a cap, and the sprite tables they are drawn from.
/// Garment kinds: 0 garment (body, left and right), 1 cap, 2 glasses. Guests 0 and 1 are girls.
/// </summary>
public sealed class C_Dress : C_Current<C_Dress>
{
    public SpriteRenderer?[] ms_dressSpriteRenderer = new SpriteRenderer?[4];
    public SpriteRenderer?[] ms_dressLeftSpriteRenderer = new SpriteRenderer?[4];
    public SpriteRenderer?[] ms_dressRightSpriteRenderer = new SpriteRenderer?[4];
    public Sprite?[] ms_dressGirlSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_dressBoySprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_dressLeftSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_dressRightSprite = Array.Empty<Sprite?>();
    public SpriteRenderer? ms_dirtyBady;
    public SpriteRenderer? ms_dirtyLeft;
    public SpriteRenderer? ms_dirtyRight;
    public Sprite?[] ms_dirtySpriteBoy = Array.Empty<Sprite?>();
    public Sprite?[] ms_dirtySpriteGirl = Array.Empty<Sprite?>();
    public Sprite?[] ms_dirtyLeftSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_dirtyRightSprite = Array.Empty<Sprite?>();
    public SpriteRenderer?[] ms_glassSpriteRenderer = new SpriteRenderer?[4];
    public SpriteRenderer?[] ms_capSpriteRenderer = new SpriteRenderer?[4];
    public Sprite?[] ms_glassSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_capSprite = Array.Empty<Sprite?>();

    public int _pl_0, _pl_1, _pl_2, _pl_3;

    public static bool IsGirl(int id) => id is 0 or 1;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }

    /// <summary>Start index of guest <paramref name="id"/>'s outfit.</summary>
    public int StartIndex(int id) => id switch { 0 => _pl_0, 1 => _pl_1, 2 => _pl_2, 3 => _pl_3, _ => 0 };

    /// <summary>Draws each guest's start outfit; nobody wears glasses or a cap yet.</summary>
    public void f_SetStartDress()
    {
        var rng = World.Random;
        _pl_0 = rng.Range(0, 2);
        _pl_1 = rng.Range(0, 2);
        _pl_2 = rng.Range(0, 4);
        _pl_3 = rng.Range(0, 4);
        for (int c = 0; c < 4; c++)
        {
            int p = StartIndex(c);
            Show(ms_dressSpriteRenderer, c, At(IsGirl(c) ? ms_dressGirlSprite : ms_dressBoySprite, p));
            Show(ms_dressLeftSpriteRenderer, c, At(ms_dressLeftSprite, p));
            Show(ms_dressRightSpriteRenderer, c, At(ms_dressRightSprite, p));
            Show(ms_glassSpriteRenderer, c, null);
            Show(ms_capSpriteRenderer, c, null);
        }
    }

    /// <summary>The chosen guest arrives for dressing: the dirty clothes go onto the separate clothes object, the guest is undressed.</summary>
    public void f_DirtyDress()
    {
        int c = ChosenId;
        int p = StartIndex(c);
        Sprite? body, left = null, right = null;
        if (IsGirl(c)) body = At(ms_dirtySpriteGirl, p);
        else
        {
            body = At(ms_dirtySpriteBoy, p);
            left = At(ms_dirtyLeftSprite, p);
            right = At(ms_dirtyRightSprite, p);
        }
        if (ms_dirtyBady != null) ms_dirtyBady.Sprite = body;
        if (ms_dirtyLeft != null) ms_dirtyLeft.Sprite = left;
        if (ms_dirtyRight != null) ms_dirtyRight.Sprite = right;
        Show(ms_dressSpriteRenderer, c, null);
        Show(ms_dressLeftSpriteRenderer, c, null);
        Show(ms_dressRightSpriteRenderer, c, null);
    }

    /// <summary>Puts garment <paramref name="_id"/> of kind <paramref name="_idWorkDress"/> on the chosen guest, who is pleased.</summary>
    public void f_SetDress(int _idWorkDress, int _id)
    {
        int c = ChosenId;
        C_Animation.mc_this?.f_Happy(c);
        switch (_idWorkDress)
        {
            case 2:
                if (Has(ms_glassSprite, _id)) Show(ms_glassSpriteRenderer, c, ms_glassSprite[_id]);
                break;
            case 1:
                if (Has(ms_capSprite, _id)) Show(ms_capSpriteRenderer, c, ms_capSprite[_id]);
                break;
            case 0 when IsGirl(c):
                if (!Has(ms_dressGirlSprite, _id)) break;
                Show(ms_dressSpriteRenderer, c, ms_dressGirlSprite[_id]);
                Show(ms_dressLeftSpriteRenderer, c, null);
                Show(ms_dressRightSpriteRenderer, c, null);
                break;
            case 0:
                if (!Has(ms_dressBoySprite, _id)) break;
                Show(ms_dressSpriteRenderer, c, ms_dressBoySprite[_id]);
                Show(ms_dressLeftSpriteRenderer, c, At(ms_dressLeftSprite, _id));
                Show(ms_dressRightSpriteRenderer, c, At(ms_dressRightSprite, _id));
                break;
        }
    }

    /// <summary>Takes off the chosen guest's garment of kind <paramref name="_id"/>.</summary>
    public void f_RemuveDress(int _id)
    {
        int c = ChosenId;
        switch (_id)
        {
            case 2: Show(ms_glassSpriteRenderer, c, null); break;
            case 1: Show(ms_capSpriteRenderer, c, null); break;
            case 0:
                Show(ms_dressSpriteRenderer, c, null);
                Show(ms_dressLeftSpriteRenderer, c, null);
                Show(ms_dressRightSpriteRenderer, c, null);
                break;
        }
    }

    /// <summary>A party cap for guest <paramref name="_id"/> in the finale, one of the first four.</summary>
    public void f_Final(int _id) => Show(ms_capSpriteRenderer, _id, At(ms_capSprite, World.Random.Range(0, Math.Min(4, ms_capSprite.Length))));

    private static int ChosenId => C_Player.mc_this is { } p ? p._idPlayers : 0;

    private static bool Has(Sprite?[] table, int i) => (uint)i < (uint)table.Length;
    private static Sprite? At(Sprite?[] table, int i) => Has(table, i) ? table[i] : null;

    private static void Show(SpriteRenderer?[] renderers, int id, Sprite? sprite)
    {
        if ((uint)id >= (uint)renderers.Length) return;
        var r = renderers[id];
        if (r != null) r.Sprite = sprite;
    }
}
