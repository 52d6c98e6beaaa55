namespace Confetti.Game.Levels.Gifts;

/// <summary>
/// The gift box and the three presents. The visitor carries the box in; tapped, it grows on the table,
/// its lid opens and the visit's present rises in a burst of light; when the present is tapped it flies
/// to the row of presents while the box closes and slides away.
/// </summary>
public sealed class C_GiftsMuver : C_Current<C_GiftsMuver>
{
    public GameObject?[] mh_parent = new GameObject?[2];
    public GameObject? mh_light;
    public Transform?[] mh_lightTrans = new Transform?[2];
    public Transform? mh_topBox;
    public GameObject?[] mh_gifts = new GameObject?[3];
    public SpriteRenderer? ms_boxSpriteRenderer;
    public SpriteRenderer? ms_boxSpriteRenderer_0;
    public SpriteRenderer? ms_topBoxSpriteRenderer;
    public SpriteRenderer?[] ms_giftsSpriteRenderer = new SpriteRenderer?[3];
    public Sprite?[] ms_giftsSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_boxSprite = Array.Empty<Sprite?>();
    public Sprite?[] ms_boxSprite_0 = Array.Empty<Sprite?>();
    public Sprite?[] ms_topBoxSprite = Array.Empty<Sprite?>();
    public Curve ac_scaleGifts = Curve.EaseInOut(0, 1, 1, 1.2f);
    public Curve ac_muveBoxTopX = Curve.Constant(0);
    public Curve ac_rotationBoxTop = Curve.Constant(0);
    public Curve ac_lightScale = Curve.EaseInOut(0, 0, 1, 1);
    public Curve[] ac_lightRotation = { Curve.Constant(0), Curve.Constant(0) };
    public List<int> l_giftsSprite = new();
    public Transform? mh_trans;
    public bool _giftsActiv;

    /// <summary>Local x of the first present in the row; each next one sits a seventh to the left.</summary>
    public const float RowX = 1.2f, RowStep = 1f / 7f, RowY = 0.12f;

    /// <summary>Where the emptied box waits on the table, wholly past the left edge of the widest window
    /// (the room bleeds to x -2.4), and how long it takes to slide there.</summary>
    public const float AwayX = -2.8f, AwaySeconds = 1.25f;

    private Transform? Table => mh_parent.Length > 0 && mh_parent[0] is { } t ? t.Transform : null;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        StopAllRoutines();
        mh_trans = Transform;
        if (Table != null) mh_trans.SetParent(Table, true);
        mh_trans.LocalPosition = new Vector3(0, 0, 1);
        mh_trans.LocalScale = new Vector3(0.8f, 0.8f, 1);
        SetCollider(false); // no visitor has brought it yet
        mh_light?.SetActive(false);
        foreach (var g in mh_gifts)
        {
            if (g == null) continue;
            g.SetActive(false);
            if (g.GetComponent<Collider>() is { } c) c.Enabled = false;
        }
        _giftsActiv = false;
        l_giftsSprite.Clear();
        for (int i = 0; i < ms_giftsSprite.Length; i++) l_giftsSprite.Add(i);
    }

    /// <summary>The box of the next visit, in the visitor's hands, with a present not given yet.</summary>
    public void f_StartGame()
    {
        var rng = World.Random;
        int designs = Math.Min(ms_boxSprite.Length, Math.Min(ms_boxSprite_0.Length, ms_topBoxSprite.Length));
        if (designs > 0)
        {
            int d = rng.Range(0, designs);
            if (ms_boxSpriteRenderer != null) ms_boxSpriteRenderer.Sprite = ms_boxSprite[d];
            if (ms_boxSpriteRenderer_0 != null) ms_boxSpriteRenderer_0.Sprite = ms_boxSprite_0[d];
            if (ms_topBoxSpriteRenderer != null) ms_topBoxSpriteRenderer.Sprite = ms_topBoxSprite[d];
        }
        var t = mh_trans ?? Transform;
        if (mh_parent.Length > 1 && mh_parent[1] is { } hands) t.SetParent(hands.Transform, true);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        SetCollider(true);
        int k = Visit;
        if (l_giftsSprite.Count > 0 && (uint)k < (uint)ms_giftsSpriteRenderer.Length)
        {
            int i = rng.Range(0, l_giftsSprite.Count);
            if (ms_giftsSpriteRenderer[k] is { } r) r.Sprite = ms_giftsSprite[l_giftsSprite[i]];
            l_giftsSprite.RemoveAt(i);
        }
    }

    private static int Visit => C_Variable.mc_this?.m_count ?? 0;

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is not { m_activMove: true } pad) return;
        C_Finger.mc_this?.f_FingerDone();
        if (Table != null) (mh_trans ?? Transform).SetParent(Table, true);
        // One tap opens it; then it slides away past the left edge, where a wide window still shows it.
        SetCollider(false);
        StartRoutine(nameof(IEActivGifts));
        C_Player.mc_this?.f_GiftsMuveDone();
        pad.m_activMove = false;
    }

    private IEnumerator IEActivGifts()
    {
        var t = mh_trans ?? Transform;
        yield return Loop.Rise(World, 1f, k =>
        {
            float s = ac_scaleGifts.Evaluate(k);
            t.LocalScale = new Vector3(s, s, 1);
        });
        yield return Loop.Rise(World, 1f, LidPose);
        StartRoutine(nameof(IEGiftsActiv));
        while (!_giftsActiv) yield return null;
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        yield return Loop.Fall(World, 1f, LidPose);
        yield return Loop.Fall(World, -AwayX / AwaySeconds, x => t.LocalPosition = t.LocalPosition with { X = x }, bound: AwayX, from: 0);
    }

    private void LidPose(float a)
    {
        if (mh_topBox == null) return;
        mh_topBox.LocalPosition = mh_topBox.LocalPosition with { X = ac_muveBoxTopX.Evaluate(a) };
        mh_topBox.LocalRotation = Turn(ac_rotationBoxTop.Evaluate(a));
    }

    private void SetCollider(bool on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    private static Quaternion Turn(float v) => Quaternion.Normalize(new Quaternion(0, 0, v, 1));

    private IEnumerator IEGiftsActiv()
    {
        int k = Visit;
        if ((uint)k >= (uint)mh_gifts.Length || mh_gifts[k] is not { } gift) yield break;
        var g = gift.Transform;
        gift.SetActive(true);
        if (Table != null) g.SetParent(Table, true);
        float y = g.LocalPosition.Y;
        yield return Loop.Rise(World, 0.9f, v => g.LocalPosition = new Vector3(0, v, -0.9f), bound: -0.1f, from: y);
        g.LocalPosition = new Vector3(0, g.LocalPosition.Y, -4);
        mh_light?.SetActive(true);
        C_SaundMananger.mc_this?.f_Saund(GiftsSounds.Gifts);
        yield return Loop.Rise(World, 0.35f, s =>
        {
            if (mh_light != null)
            {
                float l = ac_lightScale.Evaluate(s);
                mh_light.Transform.LocalScale = new Vector3(l, l, 1);
            }
            for (int j = 0; j < 2 && j < mh_lightTrans.Length && j < ac_lightRotation.Length; j++)
                if (mh_lightTrans[j] is { } part) part.LocalRotation = Turn(ac_lightRotation[j].Evaluate(s));
        });
        mh_light?.SetActive(false);
        var at = g.Position;
        C_Finger.mc_this?.f_FingerScale(new Vector2(at.X, at.Y + 0.2f));
        if (gift.GetComponent<Collider>() is { } c) c.Enabled = true;

        while (!_giftsActiv) yield return null;

        var pad = C_Variable.mc_this;
        var p = g.LocalPosition;
        var flight = pad?.f_SetFlight(p.X, p.Y, RowX - k * RowStep, RowY);
        float scale = g.LocalScale.X;
        if (flight != null)
            yield return Loop.Rise(World, 1f, s =>
            {
                scale -= 0.4f * World.Time.DeltaTime;
                g.LocalPosition = flight.At(s, -1.5f);
                g.LocalScale = new Vector3(scale, scale, 1);
            });
        g.LocalPosition = g.LocalPosition with { Z = -0.2f };
        // The burst is placed by the present's place on the table, which is where the row is seen.
        C_Particle.f_ActivParticle(g.LocalPosition, -0.5f);
        yield return Wait.Seconds(1.5f);
        if (pad != null) pad.m_count = k + 1;
        if (k + 1 > 2)
        {
            C_NextButton.mc_this?.f_ActivButton();
            C_Particle.f_NextLevel();
        }
        else C_MG_Gifts.mc_this?.f_ActivGame();
        _giftsActiv = false;
    }
}
