namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Level 2's rooms: the painting tables for letters, hearts, faces and flowers, the letters' garland,
/// the paper dolls, the flowers waiting for their middles, and the big garland with its ten places.
/// </summary>
public static class GarlandsAuthoring
{
    /// <summary>The garland's word, one letter a picture.</summary>
    public const string Word = "HAPPYBIRTHDAY";
    /// <summary>Letters in the top row ("HAPPY"); the rest hang below.</summary>
    public const int TopRow = 5;

    // Depths inside a stage (smaller is nearer).
    private const float RoomZ = 10f, DecorZ = 3f, RopeZ = 2f, PlaceZ = 1f, ItemZ = 0f, ToolZ = -6f;

    /// <summary>Slot i: where letter i hangs, in world units (slot cards are drawn at the hung letters' size).</summary>
    public static Vector2 SlotPlace(int i) => i < TopRow
        ? new Vector2((i - (TopRow - 1) / 2f) * 0.3f, 0.66f)
        : new Vector2((i - TopRow - 3.5f) * 0.28f, 0.22f);

    /// <summary>
    /// Where the loose letters lie while they wait to be hung, in world units: two staggered rows under the
    /// garland and above the advert banner, far enough apart that no two touch at any of their tilts.
    /// </summary>
    public static Vector2 LoosePlace(int i) => i < 7
        ? new Vector2((i - 3) * LooseSpacing, -0.19f)
        : new Vector2((i - 7 - 2.5f) * LooseSpacing, -0.59f);

    private const float LooseSpacing = 0.355f;

    /// <summary>How much the face pictures shrink on the paper dolls, and every picture on the garland.</summary>
    public const float DollFaceScale = 140f / 220f, GarlandPieceScale = 84f / 220f;

    /// <summary>The slots each letter may hang in: its own, and the one of the same letter elsewhere in the word.</summary>
    public static int[] SlotsOf(int letter)
    {
        // The letter's own slot comes first, then the slots of equal letters in word order. In
        // HAPPYBIRTHDAY, letter 0 (H) gives {0, 9}, letter 3 (P) gives {3, 2}, and letter 5 (B),
        // which occurs once, gives {5}.
        var list = new List<int> { letter };
        for (int j = 0; j < Word.Length; j++)
            if (j != letter && Word[j] == Word[letter]) list.Add(j);
        return list.ToArray();
    }

    /// <summary>Sequin spots per letter, on the 96×128 grid the letters are drawn on, from the top-left corner.</summary>
    private static readonly Dictionary<char, (int X, int Y)[]> s_sequins = new()
    {
        ['H'] = new[] { (26, 34), (26, 88), (70, 40), (70, 94), (48, 64), (26, 62), (70, 68) },
        ['A'] = new[] { (26, 88), (36, 56), (48, 30), (60, 56), (70, 88), (40, 74), (58, 74) },
        ['P'] = new[] { (28, 96), (28, 60), (28, 30), (52, 26), (72, 44), (54, 66), (28, 80) },
        ['Y'] = new[] { (24, 30), (36, 46), (72, 30), (60, 46), (48, 62), (48, 82), (48, 100) },
        ['B'] = new[] { (28, 98), (28, 44), (50, 26), (68, 42), (50, 62), (72, 84), (48, 102) },
        ['I'] = new[] { (48, 40), (48, 64), (48, 88), (34, 24), (62, 24), (34, 104), (62, 104) },
        ['R'] = new[] { (28, 98), (28, 44), (52, 26), (72, 44), (52, 66), (64, 86), (28, 70) },
        ['T'] = new[] { (24, 26), (40, 26), (58, 26), (72, 26), (48, 50), (48, 76), (48, 100) },
        ['D'] = new[] { (28, 34), (28, 64), (28, 94), (50, 102), (72, 80), (72, 48), (50, 26) },
    };

    /// <summary>
    /// One entry makes one picture, since Paintables sizes its arrays by this length; the entry's
    /// index becomes the heart's _idHeart and so its texture index. The two arrays below work the
    /// same way for faces and flowers.
    /// </summary>
    public static readonly Vector2[] HeartPlaces = { new(-0.25f, 0.25f), new(0.35f, -0.25f), new(0.9f, 0.3f) };
    public static readonly Vector2[] FacePlaces = { new(-0.1f, 0.3f), new(0.45f, -0.3f), new(0.95f, 0.3f) };
    public static readonly Vector2[] FlowerPlaces = { new(-0.95f, 0.25f), new(-0.4f, -0.3f), new(0.1f, 0.3f), new(0.55f, -0.3f) };

    public static void Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_2");
        var hub = holder.AddComponent<C_MG_Garlands>();
        var root = SceneKit.Obj(world, "Garlands", holder.Transform);
        hub.mh_bg = root;

        BuildLetters(world, root.Transform);
        var hearts = BuildHearts(world, root.Transform);
        var faces = BuildFaces(world, root.Transform);
        var flowers = BuildFlowers(world, root.Transform);
        BuildGarland(world, root.Transform, flowers, hearts, faces);
        BuildButton(world);
    }

    private static GameObject Stage(World world, string name, Transform parent, string room)
    {
        var bg = SceneKit.Obj(world, name, parent);
        SceneKit.Sprite(world, "Room", $"Garlands/{room}", bg.Transform, new Vector3(0, 0, RoomZ));
        return bg;
    }

    /// <summary>A picture the child paints: the scene's own copy of its texture, and a sprite over it.</summary>
    private static (SpriteRenderer Renderer, Texture2D? Texture, Sprite? Sprite) Paintable(World world, string name, string path, Transform parent, Vector3 at)
    {
        var go = SceneKit.Obj(world, name, parent, at);
        var sr = go.AddComponent<SpriteRenderer>();
        var tex = world.Resources.LoadPaintableTexture(path);
        // The sprite wraps the same texture object that is returned for the brush, so the picture
        // and the brush refer to one image. If the loader returns null, the object is still built,
        // with no sprite on it.
        var sprite = tex is null ? null : new Sprite(tex, name: path);
        sr.Sprite = sprite;
        return (sr, tex, sprite);
    }

    private static T Brush<T>(World world, string name, string art, Transform parent, Color colour) where T : C_Brush, new()
    {
        var sr = SceneKit.Sprite(world, name, $"Garlands/Brush_{art}", parent, new Vector3(-C_Brush.OffScreenX, -0.2f, ToolZ));
        SceneKit.Box(sr.GameObject, pad: 1.25f).Enabled = false;
        var b = sr.GameObject.AddComponent<T>();
        // The point of the bristles, where the paint comes off.
        b.mh_ray = SceneKit.Obj(world, "Tip", sr.Transform, new Vector3(0, -0.24f, 0)).Transform;
        b.m_color = colour;
        b.ac_rotate = Curve.EaseInOut(0, 0, 1, 0);
        return b;
    }

    // ----- stages 0 and 1: letters -----------------------------------------------------------

    private static void BuildLetters(World world, Transform parent)
    {
        var ctl = SceneKit.Obj(world, "Letters", parent).AddComponent<C_MG_Latters>();
        // The word as it is painted here, with its sequins, for the decorated room to hang.
        PartyMemory.Of(world)?.KeepLetters(() => ctl.c_laters.OrderBy(l => l?._idLatters ?? int.MaxValue)
            .Select(l => l?.f_AsPainted()).ToList());
        var paint = Stage(world, "LettersPaint", parent, "Room_Paint");
        var hang = Stage(world, "LettersHang", parent, "Room_Place");
        ctl.mh_bg = new GameObject?[] { paint, hang };

        var group = SceneKit.Obj(world, "LetterGroup", paint.Transform, new Vector3(0, 0, -5));
        ctl.mh_latters = group;

        // The garland: two strings with a card for each letter, the letter faintly on it.
        SceneKit.Sprite(world, "RopeTop", "Garlands/Rope_Letters", hang.Transform, new Vector3(0, 0.9f, RopeZ), 0.62f);
        SceneKit.Sprite(world, "RopeBottom", "Garlands/Rope_Letters", hang.Transform, new Vector3(0, 0.46f, RopeZ), 1.02f);
        var slots = new C_LattersTrigger[Word.Length];
        for (int i = 0; i < Word.Length; i++)
        {
            var p = SlotPlace(i);
            var sr = SceneKit.Sprite(world, $"Slot_{i}_{Word[i]}", "Garlands/Slot", hang.Transform, new Vector3(p.X, p.Y, PlaceZ), 1.2f);
            sr.Color = new Color(1, 1, 1, 0.2f);
            sr.GameObject.Tag = "Target";
            SceneKit.Box(sr.GameObject, pad: 1f).Enabled = false;
            sr.Transform.LocalRotation = new Quaternion(0, 0, (i % 3 - 1) * 0.04f, 1);
            slots[i] = sr.GameObject.AddComponent<C_LattersTrigger>();
            // The slot's letter, faint on its card, so the child can match the shapes. The cards are drawn
            // at the hung letters' size, so the ghost is the letter's own picture at the card's scale.
            var ghost = SceneKit.Sprite(world, "Ghost", $"Garlands/Letter_{Word[i]}", sr.Transform, new Vector3(0, 0, -0.01f));
            ghost.Color = C_LattersTrigger.GhostColour;
            slots[i].ms_ghost = ghost;
        }

        var letters = new C_Latters[Word.Length];
        var textures = new Texture2D?[Word.Length];
        var transforms = new Transform?[Word.Length];
        var sprites = new Sprite?[Word.Length];
        for (int i = 0; i < Word.Length; i++)
        {
            char ch = Word[i];
            var at = i < TopRow ? new Vector3((i - 2) * 0.25f, 0.42f, 0) : new Vector3((i - TopRow - 3.5f) * 0.245f, 0.02f, 0);
            var (sr, tex, sprite) = Paintable(world, $"Letter_{i}_{ch}", $"Garlands/Letter_{ch}", group.Transform, at);
            sr.GameObject.Tag = "Latters";
            SceneKit.Box(sr.GameObject, pad: 1f);
            var l = sr.GameObject.AddComponent<C_Latters>();
            l._idLatters = i;
            l.mh_startParent = group.Transform;
            l.c_lattersTrigger = SlotsOf(i).Select(s => (C_LattersTrigger?)slots[s]).ToArray();
            var spots = s_sequins[ch];
            l.mh_sequins = new SpriteRenderer?[spots.Length];
            for (int k = 0; k < spots.Length; k++)
            {
                // The spots are drawn on the letter's 96×128 grid, which the art shows at 84×112.
                var local = new Vector3((spots[k].X * 0.875f - 42) / 400f, (56 - spots[k].Y * 0.875f) / 400f, -0.01f);
                var seq = SceneKit.Sprite(world, $"Sequin_{k}", "Garlands/Sequin", sr.Transform, local);
                seq.Enabled = false;
                l.mh_sequins[k] = seq;
            }
            letters[i] = l;
            textures[i] = tex; transforms[i] = sr.Transform; sprites[i] = sprite;
        }
        ctl.c_laters = letters;

        // Scatter places for the hanging, in the group's space (the group then sits at (0, -0.3) at twice its size).
        ctl.m_posStart = Enumerable.Range(0, Word.Length).Select(i => (LoosePlace(i) - new Vector2(0, -0.3f)) / 2f).ToArray();

        var brush = Brush<C_BrushLatters>(world, "BrushLetters", "Pink", paint.Transform, Color.FromHex("#FF6FA8"));
        brush.mh_textureLatters = textures;
        brush.mh_transLatters = transforms;
        brush.ms_spriteLatters = sprites;
        ctl.c_brushLatters = brush;

        // The shaker is held cap down: the glitter comes out below the hand.
        var shaker = SceneKit.Sprite(world, "Shaker", "Garlands/Shaker", paint.Transform, new Vector3(C_SequinsLatters.OffScreenX, -0.4f, ToolZ));
        shaker.FlipY = true;
        SceneKit.Box(shaker.GameObject, pad: 1.1f);
        var s = shaker.GameObject.AddComponent<C_SequinsLatters>();
        s.mh_ray = SceneKit.Obj(world, "Spout", shaker.Transform, new Vector3(0, -0.19f, 0)).Transform;
        var glitter = SceneKit.Obj(world, "Glitter", shaker.Transform, new Vector3(0, -0.2f, -0.5f));
        var e = glitter.AddComponent<ParticleEmitter>();
        e.Sprite = SceneKit.LoadSprite(world, "Core/Sparkle");
        e.BurstCount = 4; e.Rate = 30; e.Duration = 0.5f;
        e.MinSpeed = 0.1f; e.MaxSpeed = 0.4f; e.MinLife = 0.3f; e.MaxLife = 0.6f;
        e.MinSize = 0.03f; e.MaxSize = 0.06f; e.EndSize = 0.02f;
        e.Gravity = new Vector2(0, -1.5f);
        e.Colors = CoreAuthoring.PartyColours;
        glitter.AddComponent<C_Glitter>();
        glitter.SetActive(false);
        s.mh_particle = glitter;
        ctl.c_sequinsLatters = s;
    }

    // ----- stage 2: hearts -------------------------------------------------------------------

    private static Sprite?[] BuildHearts(World world, Transform parent)
    {
        var ctl = SceneKit.Obj(world, "Hearts", parent).AddComponent<C_MG_Heart>();
        var bg = Stage(world, "HeartsPaint", parent, "Room_Paint");
        ctl.mh_bg = bg;
        var (items, tex, tr, sp) = Paintables<C_Heart>(world, "Heart", "Garlands/Heart", bg.Transform, HeartPlaces, (h, i) => h._idHeart = i);
        ctl.c_heart = items;
        var brush = Brush<C_BrushHeart>(world, "BrushHearts", "Red", bg.Transform, Color.FromHex("#F2545B"));
        brush.mh_textureHeart = tex; brush.mh_transHeart = tr; brush.ms_spriteHeart = sp;
        ctl.c_brushHeart = brush;
        return sp;
    }

    /// <summary>
    /// Builds one paintable picture for each place and returns four arrays in which one index means
    /// one picture. The callback is needed because the subclasses keep their id in fields of
    /// different names, and the base class only reads it through TextureIndex.
    /// </summary>
    private static (T?[] Items, Texture2D?[] Textures, Transform?[] Transforms, Sprite?[] Sprites) Paintables<T>(
        World world, string name, string path, Transform parent, Vector2[] places, Action<T, int> index) where T : C_Paintable, new()
    {
        var items = new T?[places.Length];
        var tex = new Texture2D?[places.Length];
        var tr = new Transform?[places.Length];
        var sp = new Sprite?[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var (sr, t, s) = Paintable(world, $"{name}_{i}", path, parent, new Vector3(places[i], ItemZ));
            // Scale zero keeps the picture out of sight until f_StartScale grows it.
            sr.Transform.LocalScale = new Vector3(0, 0, 1);
            var item = sr.GameObject.AddComponent<T>();
            index(item, i);
            items[i] = item; tex[i] = t; tr[i] = sr.Transform; sp[i] = s;
        }
        return (items, tex, tr, sp);
    }

    // ----- stages 3 and 4: faces -------------------------------------------------------------

    /// <summary>Each face's hair, drawn behind it: the brush paints the face only, so the hair stays hair.</summary>
    public static readonly string[] Hair = { "Brown", "Golden", "Dark" };
    private static readonly string[] s_dolls = { "Mint", "Pink", "Sky" };

    /// <summary>
    /// The same picture shown <paramref name="scale"/> times its size: the child's painted texture itself, so
    /// what was painted is what shows.
    /// </summary>
    private static Sprite Smaller(Sprite picture, float scale) =>
        new(picture.Texture, picture.Rect, picture.Pivot, picture.PixelsPerUnit / scale, picture.Name);

    /// <summary>A face's hair as a child of the face's picture, behind it, at the picture's size.</summary>
    private static void HairOn(World world, SpriteRenderer face, int index, float scale)
    {
        var hair = SceneKit.Obj(world, "Hair", face.Transform, new Vector3(0, 0, 0.01f)).AddComponent<SpriteRenderer>();
        hair.Sprite = Smaller(SceneKit.LoadSprite(world, $"Garlands/Hair_{Hair[index]}"), scale);
    }

    /// <summary>An object showing the child's picture at <paramref name="scale"/> times its size.</summary>
    private static SpriteRenderer Showing(World world, string name, Sprite picture, float scale, Transform parent, Vector3 at)
    {
        var sr = SceneKit.Obj(world, name, parent, at).AddComponent<SpriteRenderer>();
        sr.Sprite = Smaller(picture, scale);
        return sr;
    }

    private static Sprite?[] BuildFaces(World world, Transform parent)
    {
        var ctl = SceneKit.Obj(world, "Faces", parent).AddComponent<C_MG_Human>();
        var paint = Stage(world, "FacesPaint", parent, "Room_Paint");
        var place = Stage(world, "FacesPlace", parent, "Room_Place");
        ctl.mh_bg = new GameObject?[] { paint, place };
        var (items, tex, tr, sp) = Paintables<C_Human>(world, "Face", "Garlands/Face", paint.Transform, FacePlaces, (h, i) => h._idHeart = i);
        ctl.c_human = items;
        for (int i = 0; i < items.Length; i++) HairOn(world, items[i]!.GetComponent<SpriteRenderer>()!, i, 1f);
        var brush = Brush<C_BrushHuman>(world, "BrushFaces", "Peach", paint.Transform, Color.FromHex("#F6BE92"));
        brush.mh_textureHeart = tex; brush.mh_transHeart = tr; brush.ms_spriteHeart = sp;
        ctl.c_brushHuman = brush;

        var targets = new C_HumanFace?[3];
        var pieces = new C_Face?[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 0.75f;
            SceneKit.Sprite(world, $"Doll_{i}", $"Garlands/Doll_{s_dolls[i]}", place.Transform, new Vector3(x, 0.05f, DecorZ), 0.8f);
            // The head's place; the face settles a touch above its middle, where the doll's neck meets it.
            var t = SceneKit.Sprite(world, $"FaceTarget_{i}", "Garlands/FaceTarget", place.Transform, new Vector3(x, 0.22f, PlaceZ));
            t.GameObject.Tag = "Human";
            var target = t.GameObject.AddComponent<C_HumanFace>();
            target.mh_boxCollider = SceneKit.Box(t.GameObject, pad: 1f);
            target.mh_SpriteRenderer = t;
            target.mh_target = SceneKit.Obj(world, "Anchor", t.Transform, new Vector3(0, 0.02f, 0)).Transform;
            t.Color = new Color(1, 1, 1, 0);
            t.Transform.LocalScale = new Vector3(0, 0, 1);
            targets[i] = target;

            // The faces the child painted, in another order than they were painted in.
            int face = (i + 1) % 3;
            var p = Showing(world, $"FacePiece_{i}", sp[face]!, DollFaceScale, place.Transform, new Vector3((1 - i) * 0.7f, -0.6f, ItemZ));
            HairOn(world, p, face, DollFaceScale);
            SceneKit.Box(p.GameObject, pad: 1f);
            pieces[i] = p.GameObject.AddComponent<C_Face>();
            p.Transform.LocalScale = new Vector3(0, 0, 1);
        }
        ctl.c_humanFace = targets;
        ctl.c_face = pieces;
        return sp;
    }

    // ----- stages 5 and 6: flowers -----------------------------------------------------------

    private static Sprite?[] BuildFlowers(World world, Transform parent)
    {
        var ctl = SceneKit.Obj(world, "Flowers", parent).AddComponent<C_MG_Flowers>();
        var paint = Stage(world, "FlowersPaint", parent, "Room_Paint");
        var place = Stage(world, "FlowersPlace", parent, "Room_Place");
        ctl.mh_bg = new GameObject?[] { paint, place };
        var (items, tex, tr, sp) = Paintables<C_Flowers>(world, "Flower", "Garlands/Flower", paint.Transform, FlowerPlaces, (f, i) => f._idLatters = i);
        ctl.c_flowers = items;
        var brush = Brush<C_BrushFlowers>(world, "BrushFlowers", "Grape", paint.Transform, Color.FromHex("#9B6BF2"));
        brush.Transform.LocalPosition = new Vector3(C_Brush.OffScreenX, -0.2f, ToolZ);
        brush.mh_textureFlowers = tex; brush.mh_transFlowers = tr; brush.ms_spriteFlowers = sp;
        ctl.c_brushFlowers = brush;

        var targets = new C_FlowersTarget?[4];
        var centres = new C_FlowersCenter?[4];
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-0.9f + i * 0.6f, i % 2 == 0 ? 0.3f : 0.05f);
            // the flowers the child painted, waiting for their middles
            Showing(world, $"Petals_{i}", sp[i]!, 1f, place.Transform, new Vector3(at, DecorZ));
            var t = SceneKit.Sprite(world, $"FlowerTarget_{i}", "Garlands/FlowerTarget", place.Transform, new Vector3(at, PlaceZ));
            t.GameObject.Tag = "Flower";
            var target = t.GameObject.AddComponent<C_FlowersTarget>();
            target.mh_boxCollider = SceneKit.Box(t.GameObject, pad: 1f);
            target.mh_SpriteRenderer = t;
            t.Color = new Color(1, 1, 1, 0);
            t.Transform.LocalScale = new Vector3(0, 0, 1);
            targets[i] = target;

            var c = SceneKit.Sprite(world, $"FlowerCentre_{i}", "Garlands/FlowerCentre", place.Transform, new Vector3(-0.75f + ((i + 2) % 4) * 0.5f, -0.58f, ItemZ));
            SceneKit.Box(c.GameObject, pad: 1.15f);
            centres[i] = c.GameObject.AddComponent<C_FlowersCenter>();
            c.Transform.LocalScale = new Vector3(0, 0, 1);
        }
        ctl.c_flowersTarget = targets;
        ctl.c_flowersCenter = centres;
        return sp;
    }

    // ----- stage 7: the garland --------------------------------------------------------------

    /// <summary>The ten places along the garland (centre (0, 0.48)), in place-index order: flowers 0–3, hearts 4–6, faces 7–9.</summary>
    public static readonly Vector2[] GarlandPlaces =
    {
        new(-1.05f, 0.485f), new(-0.35f, 0.383f), new(0.349f, 0.383f), new(1.049f, 0.485f),
        new(-0.817f, 0.439f), new(-0.117f, 0.371f), new(0.583f, 0.405f),
        new(-0.584f, 0.405f), new(0.116f, 0.371f), new(0.816f, 0.439f),
    };

    private static void BuildGarland(World world, Transform parent, Sprite?[] flowers, Sprite?[] hearts, Sprite?[] faces)
    {
        var bg = Stage(world, "GarlandHang", parent, "Room_Place");
        var ctl = SceneKit.Obj(world, "PutGarlands", parent).AddComponent<C_MG_PutGarlands>();
        ctl.mh_bg = bg;
        var garland = SceneKit.Sprite(world, "Garland", "Garlands/Garland", bg.Transform, new Vector3(0, 0.48f, -9));
        ctl.mh_garland = garland.Transform;
        ctl.ms_garlandSpriteRenderer = garland;
        // Finished, the garland is its string with the child's pieces hanging where the child hung them.
        var plain = SceneKit.LoadSprite(world, "Garlands/Garland");
        ctl.ms_garlandSprite = new[] { plain, plain };
        // Along t: down from the top, a little bounce, and it settles where the finished garland shows best.
        ctl.ac_muveGarland = new Curve(new Keyframe(0, 0.48f), new Keyframe(0.6f, 0.12f), new Keyframe(1, 0.2f));

        var work = SceneKit.Obj(world, "Work", bg.Transform);
        ctl.mh_garlandWork = work;
        SceneKit.Sprite(world, "String", "Garlands/Garland", work.Transform, new Vector3(0, 0.48f, RopeZ));
        var hints = new SpriteRenderer?[10];
        for (int i = 0; i < 10; i++)
        {
            int kind = i < 4 ? 0 : i < 7 ? 1 : 2;
            string art = kind switch { 0 => "Place_Flower", 1 => "Place_Heart", _ => "Place_Face" };
            var sr = SceneKit.Sprite(world, $"Place_{i}", $"Garlands/{art}", work.Transform, new Vector3(GarlandPlaces[i], PlaceZ));
            sr.GameObject.Tag = C_GarlandMuve.f_ReturnName(kind);
            SceneKit.Box(sr.GameObject, pad: 1.1f);
            sr.Color = new Color(1, 1, 1, 0);
            hints[i] = sr;
        }
        ctl.ms_targetSpriteRenderer = hints;

        // The pieces are the pictures the child painted: flowers 0–3 with their middles, hearts 4–6, faces 7–9 with their hair.
        var centre = SceneKit.LoadSprite(world, "Garlands/FlowerCentre");
        var pieces = new C_GarlandMuve?[10];
        // Scattered over the table in two rows, kinds mixed.
        int[] order = { 7, 0, 4, 1, 8, 5, 2, 9, 3, 6 };
        for (int j = 0; j < 10; j++)
        {
            int i = order[j];
            int kind = i < 4 ? 0 : i < 7 ? 1 : 2;
            int own = kind switch { 0 => i, 1 => i - 4, _ => i - 7 };
            var picture = (kind switch { 0 => flowers, 1 => hearts, _ => faces })[own]!;
            var at = new Vector3(-0.9f + (j % 5) * 0.45f + (j / 5) * 0.2f, j < 5 ? -0.2f : -0.58f, ItemZ);
            var sr = Showing(world, $"Piece_{i}", picture, GarlandPieceScale, work.Transform, at);
            if (kind == 0)
            {
                var middle = SceneKit.Obj(world, "Middle", sr.Transform, new Vector3(0, 0, -0.01f)).AddComponent<SpriteRenderer>();
                middle.Sprite = Smaller(centre, GarlandPieceScale);
            }
            else if (kind == 2) HairOn(world, sr, own, GarlandPieceScale);
            SceneKit.Box(sr.GameObject, pad: 1.2f);
            var g = sr.GameObject.AddComponent<C_GarlandMuve>();
            g._idGarland = kind;
            pieces[i] = g;
            sr.Transform.LocalScale = new Vector3(0, 0, 1);
        }
        ctl.c_garlandMuve = pieces;
    }

    // ----- the garland's next button ---------------------------------------------------------

    private static void BuildButton(World world)
    {
        var right = SceneKit.Obj(world, "GarlandsRightEdge", null, new Vector3(1.78f, 0, Depth.Buttons));
        right.AddComponent<C_BorderAuto>().me_position = 5;
        // The x of 0.35 equals the value of ac_moveButton at 0, so the button already waits in its
        // hidden position before the curve is first applied.
        var next = SceneKit.Sprite(world, "GarlandsNextButton", "Core/NextButton", right.Transform, new Vector3(0.35f, C_ButtonNext_Garlands.Height, 0));
        SceneKit.Box(next.GameObject, new Vector2(0.42f, 0.42f)).Center = new Vector3(0, CoreAuthoring.ButtonFaceLift, 0);
        var b = next.GameObject.AddComponent<C_ButtonNext_Garlands>();
        // Hidden past the right edge at 0, in the top-right corner at 1.
        b.ac_moveButton = Curve.EaseInOut(0, 0.35f, 1, -0.26f);
    }
}

/// <summary>Keeps the shaker's glitter falling for as long as its object is shown.</summary>
public sealed class C_Glitter : Component
{
    protected override void Update()
    {
        var e = GetComponent<ParticleEmitter>();
        // The emitter runs for its Duration of 0.5 and stops; the next update finds it idle and
        // plays it again. The pattern does not match a missing emitter, so null needs no separate
        // check.
        if (e is { IsEmitting: false }) e.Play();
    }
}
