namespace Confetti.Game;

/// <summary>Depths shared by every room: smaller is nearer the viewer.</summary>
public static class Depth
{
    public const float Background = 10f;
    public const float Level = 0f;
    public const float Buttons = -10f;
    public const float Finger = -20f;
    /// <summary>
    /// Between Level (0) and Buttons (-10), so sparkles show over the room but behind the round
    /// buttons.
    /// </summary>
    public const float Celebration = -5f;
    /// <summary>
    /// Has to stay below Finger (-20), or the hand would show in front of the closed curtain.
    /// </summary>
    public const float Curtain = -40f;
}

/// <summary>The services every level shares: sequencer, sound, curtain, shared pad, buttons, finger, sparkles, the party's memory.</summary>
public static class CoreAuthoring
{
    /// <summary>
    /// Only the reference is readonly: code that writes to an element changes the palette for later
    /// readers.
    /// </summary>
    public static readonly Color[] PartyColours =
    {
        Color.FromHex("#FF6FA8"), Color.FromHex("#FFD23F"), Color.FromHex("#5EC8F2"),
        Color.FromHex("#6BD89B"), Color.FromHex("#9B6BF2"), Color.FromHex("#FF9A3C"), Color.White,
    };

    public static void Build(World world)
    {
        SceneKit.Obj(world, "GameMananger").AddComponent<C_GameMananger>();
        BuildSound(world);
        BuildCurtain(world);
        BuildVariable(world);
        BuildButtons(world);
        BuildFinger(world);
        BuildParticles(world);
        SceneKit.Obj(world, "PartyMemory").AddComponent<PartyMemory>();
    }

    /// <summary>
    /// Channel sets volume and loop but no clip; only Music and EffectLoop repeat.
    /// </summary>
    private static void BuildSound(World world)
    {
        var root = SceneKit.Obj(world, "SaundMananger");
        var s = root.AddComponent<C_SaundMananger>();
        s.ma_bgAudio = SceneKit.Channel(world, "Music", root.Transform, 1f, loop: true);
        s.ma_UIAudio = SceneKit.Channel(world, "Click", root.Transform, 0.8f, loop: false);
        s.ma_playerAudio = SceneKit.Channel(world, "Player", root.Transform, 0.9f, loop: false);
        s.ma_otherAudioLoop = SceneKit.Channel(world, "EffectLoop", root.Transform, 0.7f, loop: true);
        s.ma_otherAudio = SceneKit.Channel(world, "Effect", root.Transform, 0.85f, loop: false);
        s.ma_otherAudio_0 = SceneKit.Channel(world, "Effect2", root.Transform, 0.85f, loop: false);
        s.ma_otherAudio_1 = SceneKit.Channel(world, "Sparkle", root.Transform, 0.75f, loop: false);
    }

    private static void BuildCurtain(World world)
    {
        var root = SceneKit.Obj(world, "Preloader");
        root.Overlay = true; // a veil between rooms, never part of a keepsake
        var p = root.AddComponent<C_Preloader>();
        // 64 px of black scaled to cover the widest window we allow, with room to spare.
        var curtain = SceneKit.Sprite(world, "Curtain", "Core/Curtain", root.Transform, new Vector3(0, 0, Depth.Curtain), 60f);
        p.mh_preloader = curtain.GameObject;
        p.mh_spriteRenderer = curtain;
        // Swallows presses while the curtain is up, so nothing under it reacts to frantic tapping.
        curtain.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.01f);
    }

    private static void BuildVariable(World world)
    {
        // The move curves keep their two default keys, which f_SetMove later re-aims by index 0
        // and 1.
        var v = SceneKit.Obj(world, "Variable").AddComponent<C_Variable>();
        // Starts and ends at 0, so the swing does not jump when C_Variable wraps its time past 1
        // back to 0; ac_scaleColor meets at 1 for the same reason.
        v.ac_rotateItem = new Curve(new Keyframe(0, 0), new Keyframe(0.25f, 0.08f), new Keyframe(0.75f, -0.08f), new Keyframe(1, 0));
        // Overshoots to 1.15 at 0.7, then settles at full size.
        v.ac_scaleItem = new Curve(new Keyframe(0, 0), new Keyframe(0.7f, 1.15f), new Keyframe(1, 1));
        v.ac_scaleColor = new Curve(new Keyframe(0, 1), new Keyframe(0.5f, 0.35f), new Keyframe(1, 1));
    }

    private static void BuildButtons(World world)
    {
        var right = SceneKit.Obj(world, "RightEdge", null, new Vector3(1.78f, 0, 0));
        right.AddComponent<C_BorderAuto>().me_position = 5;
        // High enough to clear the advert banner along the bottom edge.
        var next = SceneKit.Sprite(world, "NextButton", "Core/NextButton", right.Transform, new Vector3(0.35f, -0.6f, Depth.Buttons));
        // The art's face sits a little above its shadow; the pressable circle follows the face.
        SceneKit.Box(next.GameObject, new Vector2(0.42f, 0.42f)).Center = new Vector3(0, ButtonFaceLift, 0);
        var nb = next.GameObject.AddComponent<C_NextButton>();
        // Starts at the sprite's own local x, so change both together. Relative to the edge at
        // 1.78, 0.35 to -0.26 spans x 2.13 to 1.52.
        nb.ac_moveButton = Curve.EaseInOut(0, 0.35f, 1, -0.26f);

        var left = SceneKit.Obj(world, "LeftEdge", null, new Vector3(-1.78f, 0, 0));
        left.AddComponent<C_BorderAuto>().me_position = 3;
        var ret = SceneKit.Sprite(world, "ReturnButton", "Core/ReturnButton", left.Transform, new Vector3(-0.35f, 0.76f, Depth.Buttons));
        // An explicit size makes Box skip both its padding and its sprite centring, so the centre
        // is set here.
        SceneKit.Box(ret.GameObject, new Vector2(0.38f, 0.38f)).Center = new Vector3(0, ButtonFaceLift, 0);
        var rb = ret.GameObject.AddComponent<C_ReturnButton>();
        rb.ac_moveButton = Curve.EaseInOut(0, -0.35f, 1, 0.24f);
    }

    /// <summary>How far the round buttons' faces sit above their sprite's centre (world units).</summary>
    public const float ButtonFaceLift = 9f / 400f;

    private static void BuildFinger(World world)
    {
        var root = SceneKit.Obj(world, "Finger");
        root.Overlay = true; // a hint, not part of what the child made
        var f = root.AddComponent<C_Finger>();
        root.AddComponent<IdleHint>();
        var hand = SceneKit.Sprite(world, "Hand", "Core/Finger", root.Transform, new Vector3(0, -3, Depth.Finger), 1f, FingerPivot);
        f.mh_finger = hand.Transform;
        f.ac_fingerScale = new Curve(new Keyframe(0, 1), new Keyframe(0.5f, 0.8f), new Keyframe(1, 1));
    }

    /// <summary>The fingertip, as a fraction of the finger art from its bottom-left corner.</summary>
    public static readonly Vector2 FingerPivot = new(0.081f, 0.932f);

    private static void BuildParticles(World world)
    {
        var root = SceneKit.Obj(world, "Particle");
        var p = root.AddComponent<C_Particle>();
        // Loaded once for all the emitters; if the art is missing altogether, LoadSprite still
        // returns a 160 by 160 pixel tile.
        var star = SceneKit.LoadSprite(world, "Core/Star");
        p.mh_particleStar = new ParticleEmitter?[5];
        // The bound must match the array length above: fewer passes leave null slots, more would
        // throw.
        for (int i = 0; i < 5; i++)
        {
            var e = SceneKit.Obj(world, $"Stars_{i}", root.Transform, new Vector3(0, 0, Depth.Celebration)).AddComponent<ParticleEmitter>();
            e.Sprite = star;
            e.BurstCount = 18;
            e.MinSpeed = 0.5f; e.MaxSpeed = 1.4f;
            e.MinLife = 0.6f; e.MaxLife = 1.1f;
            e.MinSize = 0.06f; e.MaxSize = 0.13f;
            e.EndSize = 0.3f;
            e.Gravity = new Vector2(0, -1.0f);
            e.Colors = PartyColours;
            p.mh_particleStar[i] = e;
        }
    }
}
