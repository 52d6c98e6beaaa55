using System.Collections;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// The four party guests under one root: who is on screen, where the row stands, and the walks into
/// the cake, dressing and gifts rooms. <see cref="C_Animation"/> and <see cref="C_Dress"/> live on the
/// same object. <see cref="_idPlayers"/> is the chosen guest; <see cref="l_usedPlayer"/> the visitors.
/// </summary>
public sealed class C_Player : Component
{
    public static C_Player? mc_this;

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

    /// <summary>The line-up of the guest choice: all four in a row, guest 0 just off the left of the screen.</summary>
    public void f_ChoisePlayer()
    {
        if (mh_trans == null) return;
        mh_trans.LocalScale = new Vector3(1.3f, 1.3f, 1);
        mh_trans.LocalPosition = new Vector3(-2.85f, 0, 0);
        for (int i = 0; i < mh_player.Length; i++)
        {
            if (mh_player[i] is not { } g || g == null) continue;
            g.SetActive(true);
            g.Transform.LocalPosition = new Vector3(-2.2f * i, 0, 0);
        }
    }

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

    /// <summary>The chosen guest walks in behind the cake table.</summary>
    public void f_CakeStart()
    {
        f_OnOffPlayer(_idPlayers);
        Place(new Vector3(2.5f, 0.5f, 8), 2f);
        StartRoutine(nameof(IEMuvePlayerStart));
    }

    /// <summary>The chosen guest walks into the dressing room wearing the dirty clothes.</summary>
    public void f_DressingPlayer()
    {
        f_OnOffPlayer(_idPlayers);
        if (mh_dress != null) mh_dress.SetActive(true);
        C_Dress.mc_this?.f_DirtyDress();
        foreach (var clothes in World.FindObjectsOfType<IDirtyClothes>()) clothes.f_StartGame();
        Place(new Vector3(2.5f, 0.08f, 6), 1.4f);
        StartRoutine(nameof(IEMuvePlayerStartDress));
    }

    /// <summary>The next visiting guest waits behind the door with a gift box in its hands.</summary>
    public void f_GiftsStart()
    {
        if (l_usedPlayer.Count == 0) return;
        int g = l_usedPlayer[0];
        if (Guest(g) is { } guest) guest.LocalPosition = Vector3.Zero;
        Place(new Vector3(0, 0.35f, 8), 1.6f);
        if (mh_gifts != null && (uint)g < (uint)mt_giftsParent.Length && mt_giftsParent[g] is { } hands)
        {
            mh_gifts.Transform.SetParent(hands, false);
            mh_gifts.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        }
        f_OnOffPlayer(g);
    }

    public void f_GiftsMuveStart()
    {
        if (l_usedPlayer.Count > 0) StartRoutine(nameof(IEMuvePlyerGiftsStart));
    }

    public void f_GiftsMuveDone()
    {
        if (l_usedPlayer.Count > 0) StartRoutine(nameof(IEMuvePlyerGiftsDone));
    }

    /// <summary>The finale: the three visiting guests in party caps sing and cheer every 6 s.</summary>
    public void f_Final()
    {
        l_usedPlayer.Clear();
        for (int i = 0; i < 4; i++)
        {
            if (i == _idPlayers) continue;
            if ((uint)i < (uint)mh_player.Length && mh_player[i] is { } g && g != null) g.SetActive(true);
            l_usedPlayer.Add(i);
        }
        Place(new Vector3(0, 0.45f, 6), 2f);
        if (Guest(l_usedPlayer[0]) is { } a) a.LocalPosition = new Vector3(0, -0.03f, 0);
        if (Guest(l_usedPlayer[1]) is { } b) b.LocalPosition = new Vector3(-0.4f, -0.1f, 1);
        if (Guest(l_usedPlayer[2]) is { } c) c.LocalPosition = new Vector3(0.4f, -0.1f, 2);
        foreach (var i in l_usedPlayer) C_Dress.mc_this?.f_Final(i);
        C_SaundMananger.mc_this?.f_Player(PlayerSounds.Sing);
        StartRoutine(nameof(IEFinal));
    }

    private Transform? Guest(int id) =>
        (uint)id < (uint)mh_player.Length && mh_player[id] is { } g && g != null ? g.Transform : null;

    private void Place(Vector3 position, float scale)
    {
        if (mh_trans == null) return;
        mh_trans.LocalPosition = position;
        mh_trans.LocalScale = new Vector3(scale, scale, 1);
    }

    private void SetRootX(float x)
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

    private IEnumerator IEMuvePlayerStartDress()
    {
        C_Animation.mc_this?.f_Walk(_idPlayers);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        float x = 2.5f;
        while (x > 0.1f)
        {
            x -= World.Time.DeltaTime;
            SetRootX(x);
            yield return null;
        }
        // Show the child what to do: pull the clothes off to the left; not if they have been grabbed already.
        if (mh_trans != null && C_Finger.mc_this is { m_fingerWork: false })
        {
            var at = mh_trans.Position;
            C_Finger.mc_this?.f_FingerMuve(new Vector2(at.X, at.Y - 0.4f), new Vector2(at.X - 1, at.Y - 0.4f), true);
        }
        C_Animation.mc_this?.f_Iddle(_idPlayers);
        C_SaundMananger.mc_this?.f_PlayerStop();
    }

    private IEnumerator IEMuvePlyerGiftsStart()
    {
        if (l_usedPlayer.Count == 0) yield break;
        int g = l_usedPlayer[0];
        C_Animation.mc_this?.f_WalkGifts(g);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        float y = 0;
        while (y > -0.1f)
        {
            y -= 0.1f * World.Time.DeltaTime;
            if (Guest(g) is { } guest) guest.LocalPosition = new Vector3(0, y, -2);
            yield return null;
        }
        C_SaundMananger.mc_this?.f_PlayerStop();
        C_Animation.mc_this?.f_IdleGift(g);
        LevelCatalog.Live<IGiftsDoor>()?.f_DoorClose();
        C_SaundMananger.mc_this?.f_Player(World.Random.Range(PlayerSounds.Emotions_0, PlayerSounds.Emotions_7 + 1));
    }

    private IEnumerator IEMuvePlyerGiftsDone()
    {
        if (l_usedPlayer.Count == 0) yield break;
        int g = l_usedPlayer[0];
        C_Animation.mc_this?.f_Walk(g);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        float x = 0;
        while (x > -3)
        {
            x -= 2 * World.Time.DeltaTime;
            SetRootX(x);
            yield return null;
        }
        C_SaundMananger.mc_this?.f_PlayerStop();
        C_Animation.mc_this?.f_Iddle(g);
        if (l_usedPlayer.Count > 0) l_usedPlayer.RemoveAt(0);
    }

    private IEnumerator IEFinal()
    {
        for (int k = 0; k < 3 && k < l_usedPlayer.Count; k++) C_Animation.mc_this?.f_Final(l_usedPlayer[k]);
        yield return Wait.Seconds(6f);
        StartRoutine(nameof(IEFinal));
    }
}
