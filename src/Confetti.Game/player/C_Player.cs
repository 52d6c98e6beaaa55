namespace Confetti.Game;

/// <summary>
/// The four party guests under one root: who is on screen, where the row stands, and the walk in behind
/// the cake table. <see cref="C_Animation"/> and <see cref="C_Dress"/> live on the same object.
/// <see cref="_idPlayers"/> is the chosen guest; <see cref="l_usedPlayer"/> the visitors. What the guests
/// do in one room only (the line-up of the choice, the dressing, the visits, the song) is that room's:
/// these operations hand it to the hook the room's manifest offers (<c>GuestHooks.cs</c>).
/// </summary>
public sealed class C_Player : C_Current<C_Player>
{
    public GameObject?[] mh_player = new GameObject?[4];
    public Transform?[] mt_giftsParent = new Transform?[4];
    public Transform?[] mh_playerTransform = new Transform?[4];
    public GameObject? mh_gifts;
    public GameObject? mh_dress;
    public Transform? mh_trans;
    public List<int> l_usedPlayer = new();
    public int _idPlayers;

    public void f_Init()
    {
        if (mc_this == null)
        {
            mc_this = this;
            GetComponent<C_Animation>()?.f_Init();
            GetComponent<C_Dress>()?.f_Init();
        }
        mh_trans = Transform;
        mh_trans.LocalScale = Vector3.One;
        l_usedPlayer.Clear();
        f_OnOffPlayer(5);
        _idPlayers = 0;
        C_Dress.mc_this?.f_SetStartDress();
    }

    /// <summary>Hides every guest and the dressing layer, puts the guests home, then shows guest <paramref name="_id"/> (4 and above: nobody).</summary>
    public void f_OnOffPlayer(int _id)
    {
        for (int i = 0; i < mh_player.Length; i++)
        {
            if (mh_player[i] is not { } g || g == null) continue;
            g.SetActive(false);
            g.Transform.LocalPosition = Vector3.Zero;
        }
        if (mh_dress != null) mh_dress.SetActive(false);
        if ((uint)_id < 4u && _id < mh_player.Length && mh_player[_id] is { } shown && shown != null) shown.SetActive(true);
    }

    /// <summary>The line-up of the guest choice.</summary>
    public void f_ChoisePlayer() => LevelCatalog.Hook<IGuestChoice>()?.f_ChoisePlayer(this);

    public void f_MuvePlayer(float _xMuve)
    {
        if (mh_trans != null) mh_trans.LocalPosition = new Vector3(_xMuve, 0, 0);
    }

    public float f_ReturnPos() => mh_trans != null ? mh_trans.LocalPosition.X : 0f;

    /// <summary>The choice is made: the other three become the visiting guests and the chosen one cheers.</summary>
    public void f_DoneChoisePlayer()
    {
        for (int i = 0; i < 4; i++)
            if (i != _idPlayers) l_usedPlayer.Add(i);
        C_Animation.mc_this?.f_Happy(_idPlayers);
    }

    /// <summary>
    /// Where the guest stands behind the kitchen's and the cake's table, and how big: low and small enough
    /// that the tallest hair stays inside the screen through the highest cheer, with the chin above the table.
    /// </summary>
    public const float CakeY = 0.24f, CakeScale = 1.35f;

    /// <summary>The chosen guest walks in behind the cake table.</summary>
    public void f_CakeStart()
    {
        f_OnOffPlayer(_idPlayers);
        Place(new Vector3(2.5f, CakeY, 8), CakeScale);
        StartRoutine(nameof(IEMuvePlayerStart));
    }

    /// <summary>The chosen guest walks into the dressing room wearing the dirty clothes.</summary>
    public void f_DressingPlayer() => LevelCatalog.Hook<IGuestDressing>()?.f_DressingPlayer(this);

    /// <summary>The next visiting guest waits behind the door with a gift box in its hands.</summary>
    public void f_GiftsStart() => LevelCatalog.Hook<IGuestVisits>()?.f_GiftsStart(this);

    public void f_GiftsMuveStart() => LevelCatalog.Hook<IGuestVisits>()?.f_GiftsMuveStart(this);

    public void f_GiftsMuveDone() => LevelCatalog.Hook<IGuestVisits>()?.f_GiftsMuveDone(this);

    /// <summary>The finale: the visiting guests sing.</summary>
    public void f_Final() => LevelCatalog.Hook<IGuestSong>()?.f_Final(this);

    /// <summary>Guest <paramref name="id"/>'s transform, or null for an id outside the four.</summary>
    public Transform? Guest(int id) =>
        (uint)id < (uint)mh_player.Length && mh_player[id] is { } g && g != null ? g.Transform : null;

    /// <summary>Puts the root (all the guests) at <paramref name="position"/>, at <paramref name="scale"/>.</summary>
    public void Place(Vector3 position, float scale)
    {
        if (mh_trans == null) return;
        mh_trans.LocalPosition = position;
        mh_trans.LocalScale = new Vector3(scale, scale, 1);
    }

    public void SetRootX(float x)
    {
        if (mh_trans != null) mh_trans.LocalPosition = mh_trans.LocalPosition with { X = x };
    }

    private IEnumerator IEMuvePlayerStart()
    {
        C_Animation.mc_this?.f_Walk(_idPlayers);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        yield return Loop.Fall(World, 1f, SetRootX, from: 2.5f);
        C_SaundMananger.mc_this?.f_PlayerStop();
        C_Animation.mc_this?.f_Iddle(_idPlayers);
    }
}
