namespace Confetti.Game;

/// <summary>
/// One guest as a cut-out puppet. The guest's object (moved by <see cref="C_Player"/>) holds the
/// animator; the clips move the parts below it. Each part sits at its joint, so it turns about the
/// hip, shoulder or neck. Left and right parts are named by the side of the screen they are on.
/// The guest's origin is a little above its hair; its feet are 0.65 below.
/// </summary>
public static class GuestRig
{
    public const string Shadow = "Shadow";
    public const string Rig = "Rig";
    public const string LegL = "Rig/Leg_L", LegR = "Rig/Leg_R";
    public const string Body = "Rig/Body";
    public const string Dress = "Rig/Body/Dress";
    public const string ArmL = "Rig/Body/Arm_L", ArmR = "Rig/Body/Arm_R";
    public const string SleeveL = "Rig/Body/Arm_L/Sleeve_L", SleeveR = "Rig/Body/Arm_R/Sleeve_R";
    public const string Hands = "Rig/Body/Hands";
    public const string Head = "Rig/Body/Head";
    public const string HairBack = "Rig/Body/Head/HairBack", Face = "Rig/Body/Head/Face", HairFront = "Rig/Body/Head/HairFront";
    public const string Features = "Rig/Body/Head/Features";
    public const string Eyes = "Rig/Body/Head/Features/Eyes", Mouth = "Rig/Body/Head/Features/Mouth", Glasses = "Rig/Body/Head/Features/Glasses";
    public const string Cap = "Rig/Body/Head/Cap";

    /// <summary>Rest heights of the joints, each under its parent (world units at scale 1).</summary>
    public const float RigY = -0.65f, HipY = 0.2f, BodyY = 0.2125f, NeckY = 0.225f;
    public const float ShoulderX = 0.095f, ShoulderY = 0.19f, HipX = 0.05f;

    /// <summary>Builds guest <paramref name="id"/> under <paramref name="parent"/> and returns its object.</summary>
    public static GameObject Build(World world, int id, Transform parent)
    {
        string dir = $"Player/Guest_{id}/";
        var guest = SceneKit.Obj(world, $"Guest_{id}", parent);
        Part(world, "Shadow", "Player/Shadow", guest.Transform, new Vector3(0, RigY, 0.09f));
        var rig = SceneKit.Obj(world, "Rig", guest.Transform, new Vector3(0, RigY, 0));
        Part(world, "Leg_L", dir + "Leg_L", rig.Transform, new Vector3(-HipX, HipY, 0.04f));
        Part(world, "Leg_R", dir + "Leg_R", rig.Transform, new Vector3(HipX, HipY, 0.04f));
        var body = Part(world, "Body", dir + "Body", rig.Transform, new Vector3(0, BodyY, 0)).Transform;
        Part(world, "Dress", null, body, new Vector3(0, 0, -0.004f));
        // The arms hang in front of the body (sleeves over the garment's sides), behind the big head.
        var armL = Part(world, "Arm_L", dir + "Arm_L", body, new Vector3(-ShoulderX, ShoulderY, -0.01f)).Transform;
        var armR = Part(world, "Arm_R", dir + "Arm_R", body, new Vector3(ShoulderX, ShoulderY, -0.01f)).Transform;
        armL.EulerZ = -10;
        armR.EulerZ = 10;
        Part(world, "Sleeve_L", null, armL, new Vector3(0, 0, -0.002f));
        Part(world, "Sleeve_R", null, armR, new Vector3(0, 0, -0.002f));
        SceneKit.Obj(world, "Hands", body, new Vector3(0, 0.1f, -0.05f));
        var head = SceneKit.Obj(world, "Head", body, new Vector3(0, NeckY, -0.02f)).Transform;
        Part(world, "HairBack", dir + "HairBack", head, new Vector3(0, 0, 0.015f));
        Part(world, "Face", dir + "Face", head, Vector3.Zero);
        var features = SceneKit.Obj(world, "Features", head, new Vector3(0, 0, -0.003f)).Transform;
        Part(world, "Eyes", dir + "Eyes_Open", features, Vector3.Zero);
        Part(world, "Mouth", "Player/Face/Mouth_Smile", features, Vector3.Zero);
        Part(world, "Glasses", null, features, new Vector3(0, 0, -0.005f));
        Part(world, "HairFront", dir + "HairFront", head, new Vector3(0, 0, -0.006f));
        Part(world, "Cap", null, head, new Vector3(0, 0, -0.012f));

        var faces = new GuestFaces(
            PuppetArt.Load(world, dir + "Eyes_Open"), PuppetArt.Load(world, dir + "Eyes_Closed"), PuppetArt.Load(world, dir + "Eyes_Happy"),
            PuppetArt.Load(world, dir + "Eyes_LookLeft"), PuppetArt.Load(world, dir + "Eyes_LookRight"),
            PuppetArt.Load(world, "Player/Face/Mouth_Smile"), PuppetArt.Load(world, "Player/Face/Mouth_Open"), PuppetArt.Load(world, "Player/Face/Mouth_O"));
        guest.AddComponent<Animator>().Controller = GuestClips.Controller(faces);
        return guest;
    }

    /// <summary>A part showing puppet art (or an empty slot for clothes when <paramref name="art"/> is null).</summary>
    private static SpriteRenderer Part(World world, string name, string? art, Transform parent, Vector3 localPosition)
    {
        var go = SceneKit.Obj(world, name, parent, localPosition);
        var sr = go.AddComponent<SpriteRenderer>();
        if (art is not null) sr.Sprite = PuppetArt.Load(world, art);
        return sr;
    }

    public static Transform? Find(GameObject guest, string path)
    {
        Transform? t = guest.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    public static SpriteRenderer? Renderer(GameObject guest, string path) => Find(guest, path)?.GameObject.GetComponent<SpriteRenderer>();
}

/// <summary>
/// The guests' root: <see cref="C_Player"/>, <see cref="C_Animation"/> and <see cref="C_Dress"/>, the four
/// puppets, the gift holder (<c>mh_gifts</c>: the gifts room hangs its box here) and the dressing layer
/// (<c>mh_dress</c>: it holds "DirtyClothes" with the "Body", "Left" and "Right" pieces that the dressing
/// room makes draggable; its drop zones may live here too, as the layer moves with the guest).
/// </summary>
public static class PlayerAuthoring
{
    public const int GirlDresses = 4, BoyDresses = 4, Sleeves = 4, Caps = 5, Glasses = 4;

    public static C_Player Build(World world)
    {
        var root = SceneKit.Obj(world, "Player");
        var player = root.AddComponent<C_Player>();
        var anim = root.AddComponent<C_Animation>();
        var dress = root.AddComponent<C_Dress>();

        for (int i = 0; i < 4; i++)
        {
            var guest = GuestRig.Build(world, i, root.Transform);
            player.mh_player[i] = guest;
            player.mh_playerTransform[i] = guest.Transform;
            player.mt_giftsParent[i] = GuestRig.Find(guest, GuestRig.Hands);
            anim.ma_anim[i] = guest.GetComponent<Animator>();
            dress.ms_dressSpriteRenderer[i] = GuestRig.Renderer(guest, GuestRig.Dress);
            dress.ms_dressLeftSpriteRenderer[i] = GuestRig.Renderer(guest, GuestRig.SleeveL);
            dress.ms_dressRightSpriteRenderer[i] = GuestRig.Renderer(guest, GuestRig.SleeveR);
            dress.ms_glassSpriteRenderer[i] = GuestRig.Renderer(guest, GuestRig.Glasses);
            dress.ms_capSpriteRenderer[i] = GuestRig.Renderer(guest, GuestRig.Cap);
        }

        Sprite?[] Table(string folder, string name, int count) =>
            Enumerable.Range(0, count).Select(k => PuppetArt.Load(world, $"Player/{folder}/{name}_{k}")).ToArray();
        dress.ms_dressGirlSprite = Table("Dress", "Girl", GirlDresses);
        dress.ms_dressBoySprite = Table("Dress", "Boy", BoyDresses);
        dress.ms_dressLeftSprite = Table("Dress", "Left", Sleeves);
        dress.ms_dressRightSprite = Table("Dress", "Right", Sleeves);
        dress.ms_dirtySpriteGirl = Table("Dirty", "Girl", GirlDresses);
        dress.ms_dirtySpriteBoy = Table("Dirty", "Boy", BoyDresses);
        dress.ms_dirtyLeftSprite = Table("Dirty", "Left", Sleeves);
        dress.ms_dirtyRightSprite = Table("Dirty", "Right", Sleeves);
        dress.ms_capSprite = Table("Cap", "Cap", Caps);
        dress.ms_glassSprite = Table("Glasses", "Glasses", Glasses);

        var gifts = SceneKit.Obj(world, "Gift", root.Transform);
        player.mh_gifts = gifts;

        var layer = SceneKit.Obj(world, "Dress", root.Transform);
        var clothes = SceneKit.Obj(world, "DirtyClothes", layer.Transform);
        dress.ms_dirtyBady = SceneKit.Obj(world, "Body", clothes.Transform).AddComponent<SpriteRenderer>();
        dress.ms_dirtyLeft = SceneKit.Obj(world, "Left", clothes.Transform).AddComponent<SpriteRenderer>();
        dress.ms_dirtyRight = SceneKit.Obj(world, "Right", clothes.Transform).AddComponent<SpriteRenderer>();
        player.mh_dress = layer;
        return player;
    }
}
