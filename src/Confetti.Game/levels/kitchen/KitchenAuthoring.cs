namespace Confetti.Game.Levels.Kitchen;

/// <summary>Level 5's room: the kitchen table with the plate, the egg tray, the ingredients and tools, the tin, the stains and the rag.</summary>
public static class KitchenAuthoring
{
    // World depths (smaller is nearer). The drop rays run along +z, so everything carried lies in
    // front of the plate, and the rag in front of the stains.
    private const float WallZ = 10f, TableZ = 7f, PlateHolderZ = 6f, DoughZ = 0.95f, TinZ = 0.9f, TrayZ = 0.6f, MudZ = 0.5f;
    private const float PourZ = -1f, RagZ = -3f;

    /// <summary>Eggs' places in the tray (tray-local).</summary>
    public static readonly Vector2[] EggPlaces = { new(-0.02f, 0.05f), new(0.125f, 0.05f), new(0.275f, 0.05f), new(0.42f, 0.05f) };

    /// <summary>The carton sits right of the tray's point, so that on the table it clears the plate.</summary>
    public const float CartonX = 0.2f;

    /// <summary>Where the stains land on the table.</summary>
    public static readonly Vector2[] MudPlaces = { new(-0.75f, -0.7f), new(-0.3f, -0.6f), new(0.2f, -0.72f), new(1.0f, -0.74f) };

    public const float TinY = -0.5f, TinInX = 0.62f, TinOutX = 2.8f;

    /// <summary>The light colour of each dough layer's art at full strength (beaten egg, flour dough, chocolate dough, melted chocolate).</summary>
    public static readonly (string Art, Color Colour)[] DoughLayers =
    {
        ("Kitchen/DoughEgg", Color.FromHex("#FFDF7A")), ("Kitchen/DoughFlour", Color.FromHex("#FFF4DA")),
        ("Kitchen/DoughChoco", Color.FromHex("#B8754F")), ("Kitchen/ChocoMelted", Color.FromHex("#8A4A33")),
    };
    private static readonly Vector2 s_doughAt = new(C_PlateMakeCake.StartX, C_PlateMakeCake.StartY + 0.07f);

    public static C_MG_MakeCake Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_5");
        var level = holder.AddComponent<C_MG_MakeCake>();
        var root = SceneKit.Obj(world, "MakeCake", holder.Transform);
        level.mh_bg = root;
        root.AddComponent<KitchenHint>();
        var r = root.Transform;

        SceneKit.Sprite(world, "Kitchen", "Kitchen/Kitchen", r, new Vector3(0, 0, WallZ));
        SceneKit.Sprite(world, "Table", "Kitchen/Table", r, new Vector3(0, -0.55f, TableZ));

        BuildPlate(world, r);
        level.mh_eggs = BuildTray(world, r, level);

        level.c_sugar = Pour<C_SugarMuve>(world, r, "Sugar", "Kitchen/Sugar", "Kitchen/Stream_Sugar", 0.2f);
        level.c_flour = Pour<C_Flour>(world, r, "Flour", "Kitchen/Flour", "Kitchen/Stream_Flour", 0.2f);
        level.c_chocolad = Pour<C_Chocolad>(world, r, "Chocolad", "Kitchen/Chocolate", "Kitchen/Stream_Choco", 0.19f);
        level.c_chocolad.ac_workChocolad = Tilt(-0.9f);
        level.c_sugar.ac_workSugar = Tilt(-0.9f);
        level.c_flour.ac_workSugar = Tilt(-0.9f);
        level.c_mixer = BuildMixer(world, r);
        level.c_spoon = BuildSpoon(world, r);
        level.c_reg = BuildRag(world, r);
        return level;
    }

    /// <summary>A tilt curve: two keys the items rewrite, with a little wobble at the end for the pour.</summary>
    private static Curve Tilt(float to) => new(new Keyframe(0, 0), new Keyframe(1, to));

    private static void BuildPlate(World world, Transform r)
    {
        var platesHolder = SceneKit.Obj(world, "PlateHolder", r, new Vector3(0, 0, PlateHolderZ));
        var plateSr = SceneKit.Sprite(world, "Plate", "Kitchen/Plate", platesHolder.Transform,
            new Vector3(C_PlateMakeCake.StartX, C_PlateMakeCake.StartY, C_PlateMakeCake.StartZ));
        var plateGo = plateSr.GameObject;
        plateGo.Tag = "Plate";
        SceneKit.Box(plateGo, pad: 1.05f);
        var plate = plateGo.AddComponent<C_PlateMakeCake>();
        var pt = plateGo.Transform;
        plate.mg_shadow = SceneKit.Sprite(world, "Shadow", "Kitchen/PlateShadow", pt, new Vector3(0, -0.16f, 0.05f)).GameObject;
        for (int i = 0; i < 4; i++)
            plate.mh_eggYolk[i] = SceneKit.Sprite(world, $"Yolk_{i}", "Kitchen/Yolk", pt,
                new Vector3(-0.16f + i * 0.1f, 0.07f + (i % 2 == 0 ? 0.015f : -0.015f), -0.02f)).GameObject;
        plate.mh_eggYolkDrop = SceneKit.Sprite(world, "YolkDrop", "Kitchen/Yolk", pt, new Vector3(0.02f, 0.45f, -0.03f)).GameObject;
        plate.ac_muveEgg = new Curve(new Keyframe(0, 0.4f), new Keyframe(1, 0.07f, -1.2f, 0));

        // The dough sits in the plate but is its own object, so it can pour into the tin while the plate leaves.
        var doughHolder = SceneKit.Obj(world, "DoughHolder", r, new Vector3(s_doughAt.X, s_doughAt.Y, DoughZ));
        var dough = SceneKit.Obj(world, "Dough", doughHolder.Transform);
        plate.mh_testo = dough.Transform;
        plate.mh_doughEggSpriteRenderer = Layer(world, dough.Transform, "DoughEgg", DoughLayers[0].Art, 0);
        plate.mh_doughFlourSpriteRenderer = Layer(world, dough.Transform, "DoughFlour", DoughLayers[1].Art, -0.01f);
        plate.mh_doughChocoladeSpriteRenderer = Layer(world, dough.Transform, "DoughChoco", DoughLayers[2].Art, -0.02f);
        plate.mh_chocoladSpriteRenderer = Layer(world, dough.Transform, "ChocoMelted", DoughLayers[3].Art, -0.03f);
        plate.mc_doughColor = DoughLayers.Select(l => l.Colour).ToArray();

        var tin = SceneKit.Sprite(world, "Tin", "Kitchen/Tin", r, new Vector3(TinOutX, TinY, TinZ));
        plate.mh_forma = tin.Transform;
        var (filling, fillingFill) = TinDough(world, tin.Transform);
        plate.mh_testoDone = filling.Transform;
        var stream = SceneKit.Sprite(world, "PourStream", "Kitchen/Stream_Dough", r, new Vector3(0.43f, -0.2f, TinZ + 0.02f), 1f, new Vector2(0.5f, 1f));
        stream.Transform.LocalScale = new Vector3(1.8f, 1, 1);
        plate.mh_particle = stream.GameObject;
        var streamFill = SceneKit.Sprite(world, "Fill", "Kitchen/Stream_Dough_Fill", stream.Transform, new Vector3(0, 0, FillBehind), 1f, new Vector2(0.5f, 1f));
        plate.ms_doughTint = new[] { streamFill, fillingFill };
        streamFill.Color = fillingFill.Color = PartyMemory.PlainDough;

        // Tipping: the plate rises and leans over the tin; the dough slides to its rim and over.
        plate.ac_muvePlateX = new Curve(new Keyframe(0, C_PlateMakeCake.StartX), new Keyframe(1, 0.08f));
        plate.ac_muvePlateY = new Curve(new Keyframe(0, C_PlateMakeCake.StartY), new Keyframe(1, -0.12f));
        plate.ac_rotatePlate = new Curve(new Keyframe(0, 0), new Keyframe(1, -0.28f));
        plate.ac_muveTestoX = new Curve(new Keyframe(0, 0), new Keyframe(1, 0.2f));
        plate.ac_muveTestoY = new Curve(new Keyframe(0, 0), new Keyframe(1, 0.2f));
        plate.ac_rotateTesto = new Curve(new Keyframe(0, 0), new Keyframe(1, -0.3f));
        plate.ac_muveFormaX = new Curve(new Keyframe(0, TinOutX), new Keyframe(0.8f, TinInX - 0.03f), new Keyframe(1, TinInX));
        float inX = TinInX - s_doughAt.X, topY = TinY + 0.06f - s_doughAt.Y;
        plate.ac_xDoneTesto = new Curve(new Keyframe(0, 0.2f), new Keyframe(0.7f, inX));
        plate.ac_yDoneTesto = new Curve(new Keyframe(0, 0.2f), new Keyframe(0.35f, topY + 0.15f), new Keyframe(0.7f, topY), new Keyframe(1, topY - 0.02f));
        plate.ac_zRotateDoneTesto = new Curve(new Keyframe(0, -0.3f), new Keyframe(0.6f, 0));
        plate.ac_scaleDoneTesto = new Curve(new Keyframe(0, 1), new Keyframe(0.6f, 0.8f), new Keyframe(0.9f, 0.25f), new Keyframe(1, 0));

        var muds = SceneKit.Obj(world, "Stains", r, new Vector3(0, 0, MudZ));
        for (int i = 0; i < 4; i++)
        {
            var sr = SceneKit.Sprite(world, $"Mud_{i}", "Kitchen/Mud", muds.Transform, new Vector3(MudPlaces[i], 0));
            sr.GameObject.Tag = "Mud";
            SceneKit.Box(sr.GameObject, pad: 1f);
            sr.GameObject.AddComponent<C_Mud>().ms_SpriteRenderer = sr;
            sr.GameObject.SetActive(false);
            plate.mh_mud[i] = sr.GameObject;
        }
    }

    /// <summary>A fill drawn just behind the outline it belongs to.</summary>
    public const float FillBehind = 0.002f;

    /// <summary>The dough's outline rises from the bottom of its fill, inside the picture's margin (pixels from its bottom left).</summary>
    private static readonly Vector2 TinDoughPivot = new(104f / 208, 4f / 68);

    /// <summary>The dough in the tin: its outline and shine over its fill, which takes the dough's colour; it rises from its bottom.</summary>
    private static (SpriteRenderer Outline, SpriteRenderer Fill) TinDough(World world, Transform tin)
    {
        var outline = SceneKit.Sprite(world, "TinDough", "Kitchen/TinDough", tin, new Vector3(0, 0.06f, -0.01f), 1f, TinDoughPivot);
        var fill = SceneKit.Sprite(world, "Fill", "Kitchen/TinDough_Fill", outline.Transform, new Vector3(0, 0, FillBehind), 1f, new Vector2(0.5f, 0f));
        return (outline, fill);
    }

    private static SpriteRenderer Layer(World world, Transform parent, string name, string art, float z)
    {
        var sr = SceneKit.Sprite(world, name, art, parent, new Vector3(0, 0, z));
        sr.Color = new Color(1, 1, 1, 0); // each layer fades in with its work
        return sr;
    }

    /// <summary>The whole egg as drawn, without its picture's margin: its press area is a little larger.</summary>
    private static readonly Vector2 EggSize = new(0.15f, 0.19f);

    private static Transform BuildTray(World world, Transform r, C_MG_MakeCake level)
    {
        var tray = SceneKit.Obj(world, "EggTray", r, new Vector3(C_MG_MakeCake.TrayOutX, -0.4f, TrayZ));
        SceneKit.Sprite(world, "Carton", "Kitchen/Tray", tray.Transform, new Vector3(CartonX, 0, 0.05f));
        for (int i = 0; i < 4; i++)
        {
            var egg = SceneKit.Obj(world, $"Egg_{i}", tray.Transform, new Vector3(EggPlaces[i], -0.1f));
            var whole = SceneKit.Sprite(world, "Whole", "Kitchen/Egg", egg.Transform, Vector3.Zero);
            var broken = SceneKit.Obj(world, "Broken", egg.Transform);
            // The halves open from a hinge at the crack, so their pivots sit on the crack line (pixels from the pictures' bottom left).
            var left = SceneKit.Sprite(world, "ShellLeft", "Kitchen/ShellLeft", broken.Transform, new Vector3(-0.005f, -0.09f, 0), 1f, new Vector2(38f / 48, 10.56f / 90));
            var right = SceneKit.Sprite(world, "ShellRight", "Kitchen/ShellRight", broken.Transform, new Vector3(0.005f, -0.09f, 0), 1f, new Vector2(10f / 48, 10.56f / 90));
            broken.SetActive(false);
            var box = egg.AddComponent<BoxCollider>();
            box.Size = new Vector3(EggSize.X * 1.3f, EggSize.Y * 1.2f, 0.1f);
            var c = egg.AddComponent<C_EggMuver>();
            // The open shell reads better a little larger over the plate; back in its cup it must fit between its neighbours.
            c.m_crackScale = 1.25f;
            c.m_trayScale = 0.55f;
            c.m_trayTurn = 0.1f;
            c.mh_eggObj = new[] { whole.GameObject, broken };
            c.mh_brokenEgg = new[] { right.Transform, left.Transform }; // half 0 turns clockwise: the right one
            level.c_eggs[i] = c;
        }
        return tray.Transform;
    }

    private static T Pour<T>(World world, Transform r, string name, string art, string stream, float mouth) where T : C_PourItem, new()
    {
        var sr = SceneKit.Sprite(world, name, art, r, new Vector3(-2.5f, -0.3f, PourZ));
        SceneKit.Box(sr.GameObject);
        var item = sr.GameObject.AddComponent<T>();
        // The stream hangs from the mouth; turned against the item's tilt, it falls straight down.
        var s = SceneKit.Sprite(world, "Stream", stream, sr.Transform, new Vector3(0, mouth, 0.01f), 1f, new Vector2(0.5f, 1f));
        s.Transform.LocalRotation = new Quaternion(0, 0, 0.9f, 1);
        item.mh_particle = s.GameObject;
        s.GameObject.AddComponent<C_Stream>();
        s.GameObject.SetActive(false);
        return item;
    }

    private static C_Mixer BuildMixer(World world, Transform r)
    {
        // Turned about a point of the body (pixels from the picture's bottom left).
        var body = SceneKit.Sprite(world, "Mixer", "Kitchen/Mixer", r, new Vector3(C_Mixer.OffX, -0.2f, -8f), 1f, new Vector2(154f / 208, 131.5f / 158));
        var whisk = SceneKit.Sprite(world, "Whisk", "Kitchen/Whisk_0", body.Transform, new Vector3(-0.23f, -0.5f, 0.01f));
        var go = body.GameObject;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.56f, 0.8f, 0.1f);
        box.Center = new Vector3(-0.125f, -0.317f, 0);
        var m = go.AddComponent<C_Mixer>();
        m.ms_whiskSpriteRenderer = whisk;
        var rest = SceneKit.LoadSprite(world, "Kitchen/Whisk_0");
        m.ms_whiskSprite = new[]
        {
            rest, rest, rest,
            SceneKit.LoadSprite(world, "Kitchen/Whisk_3"), SceneKit.LoadSprite(world, "Kitchen/Whisk_4"), SceneKit.LoadSprite(world, "Kitchen/Whisk_5"),
        };
        m.ac_workSugar = new Curve(new Keyframe(0, -0.9f), new Keyframe(1, 0));
        RoomKit.SetTurn(go.Transform, -0.9f);
        return m;
    }

    private static readonly Vector2 SpoonPivot = new(0.7f, 0.5f);

    private static C_Spoon BuildSpoon(World world, Transform r)
    {
        // Held by the handle: the pivot sits so that the bowl dips into the dough in the work pose.
        var sr = SceneKit.Sprite(world, "Spoon", "Kitchen/Spoon_0", r, new Vector3(C_Spoon.OffX, -0.4f, -9f), 1f, SpoonPivot);
        SceneKit.Box(sr.GameObject, pad: 1.15f);
        var s = sr.GameObject.AddComponent<C_Spoon>();
        s.ms_spoonSpriteRenderer = sr;
        s.ms_spoonSprite = new[] { sr.Sprite, SceneKit.LoadSprite(world, "Kitchen/Spoon_1", SpoonPivot), SceneKit.LoadSprite(world, "Kitchen/Spoon_2", SpoonPivot) };
        s.ac_workSpoon = new Curve(new Keyframe(0, 0), new Keyframe(1, 0.9f));
        return s;
    }

    private static C_Reg BuildRag(World world, Transform r)
    {
        var sr = SceneKit.Sprite(world, "Rag", "Kitchen/Rag", r, new Vector3(C_Reg.OffX, C_Reg.RowY, RagZ));
        SceneKit.Box(sr.GameObject);
        var rag = sr.GameObject.AddComponent<C_Reg>();
        rag.mh_ray = SceneKit.Obj(world, "WipePoint", sr.Transform, new Vector3(0, -0.02f, 0)).Transform;
        return rag;
    }
}

/// <summary>A pouring stream flickers a little so it reads as falling.</summary>
public sealed class C_Stream : Component
{
    protected override void Update()
    {
        float t = (float)World.Time.Time;
        float w = 1f + 0.08f * MathF.Sin(t * 31f);
        float h = 1f + 0.04f * MathF.Sin(t * 23f + 1f);
        Transform.LocalScale = new Vector3(w, h, 1);
    }
}
