namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// Level 7's room: the kitchen table with the three-layer cake, the knife and its two cut lines, the
/// three piping tubes, the cream pictures, and the decorating panel with its tabs and decorations.
/// </summary>
public static class CakeDecorAuthoring
{
    /// <summary>Cream kinds in tube order: white, yellow, brown.</summary>
    public static readonly string[] CreamKinds = { "White", "Yellow", "Brown" };
    public static readonly Color[] CreamColours = { Color.White, Color.FromHex("#FFE27A"), Color.FromHex("#B06B3E") };
    public static readonly float[] TubeY = { 0.5f, 0.05f, -0.4f };

    /// <summary>The four groups of decorations; the candles come first and carry flames.</summary>
    public static readonly string[][] Groups =
    {
        new[] { "Candle_Pink", "Candle_Sky", "Candle_Mint", "Candle_Yellow", "Candle_Grape" },
        new[] { "Sweet_Lolly", "Sweet_Candy", "Sweet_Macaron", "Sweet_Heart", "Sweet_Gum" },
        new[] { "Fruit_Strawberry", "Fruit_Cherry", "Fruit_Orange", "Fruit_Blueberry", "Fruit_Kiwi" },
        new[] { "Star_Yellow", "Star_Pink", "Star_Sprinkles", "Star_Heart", "Star_Flower" },
    };

    public const int FlameFrames = 4;
    public const int TargetLayer = 8;

    // Where the cake stands (its place is far back, the cake itself 8 nearer: the layers lie behind
    // everything placed on them, whose depth is their height, at most 0).
    // It stands low enough on the table that the guest behind it looks over its candles.
    public static readonly Vector3 CakePlace = new(0, -0.2f, 9);

    // The tabs share the left edge with the home button above them and stand clear of the table below them.
    private static readonly float[] TabY = { 0.455f, 0.2075f, -0.04f, -0.2875f };
    private const float ItemStep = 0.24f;
    private static readonly float[] ItemY = { 2 * ItemStep, ItemStep, 0f, -ItemStep, -2 * ItemStep };

    /// <summary>
    /// A decoration on the panel is pressed anywhere in its slot: as wide as the widest decoration with a
    /// little to spare, as tall as the step between two (so neighbours meet and never overlap).
    /// </summary>
    private static readonly Vector2 SlotSize = new(0.3f, ItemStep);

    /// <summary>
    /// The table's right end sits this far in from the right edge at every window shape, so the next button
    /// and the panel stand beside the table, not on it.
    /// </summary>
    private const float TableEndFromEdge = 0.52f;

    /// <summary>The table's right end in its picture (pixels from the left, of 1920), where it stands on its anchor.</summary>
    private static readonly Vector2 TableEndPivot = new(1824f / 1920, 0.5f);
    private const float CutY = -0.085f, CreamY = 0.015f;
    private static readonly string[] LayerArt = { "Layer_Top", "Layer_Middle", "Layer_Bottom" };
    private const float SpongeBehind = 0.002f;

    public static C_MG_CakeMode Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_7");
        var level = holder.AddComponent<C_MG_CakeMode>();
        var root = SceneKit.Obj(world, "CakeDecor", holder.Transform);
        level.mh_bg = root;
        root.AddComponent<CakeDecorHint>();
        var r = root.Transform;

        SceneKit.Sprite(world, "Room", "CakeDecor/Room", r, new Vector3(0, 0, Depth.Background));
        var tableEnd = SceneKit.Obj(world, "TableEnd", r, new Vector3(1.78f, -0.8f, 5));
        tableEnd.AddComponent<C_BorderAuto>().me_position = 5;
        SceneKit.Sprite(world, "Table", "CakeDecor/Table", tableEnd.Transform, new Vector3(-TableEndFromEdge, 0, 0), 1f, TableEndPivot);
        SceneKit.Sprite(world, "Plate", "CakeDecor/Plate", r, new Vector3(0.02f, -0.7f, 4));

        var place = SceneKit.Obj(world, "CakePlace", r, CakePlace);
        var cakeGo = SceneKit.Obj(world, "Cake", place.Transform, C_Cake.DecorPlace);
        var cake = cakeGo.AddComponent<C_Cake>();
        if (PartyMemory.Of(world) is { } memory) memory.Cake = new PartyCake(cake);
        cake.mh_parent[0] = place;
        // the finale's place is added by the finale's room

        var starts = new[] { C_MG_CakeMode.TopStart, C_MG_CakeMode.MiddleStart, C_MG_CakeMode.BottomStart };
        for (int i = 0; i < 3; i++)
        {
            var layer = SceneKit.Sprite(world, LayerArt[i], "CakeDecor/" + LayerArt[i], cakeGo.Transform, starts[i]);
            level.mh_cake[i] = layer.Transform;
            // The sponge, behind the layer's outline, takes the colour of the dough it was baked from.
            cake.ms_sponge[i] = SceneKit.Sprite(world, "Sponge", $"CakeDecor/{LayerArt[i]}_Fill", layer.Transform, new Vector3(0, 0, SpongeBehind));
        }

        BuildKnife(world, level, r);
        var cream = BuildCream(world, level);
        BuildTubes(world, level, r);

        level.mh_decorTarget = BuildTarget(world, level, cream, r);

        BuildPanel(world, r, cakeGo);
        return level;
    }

    /// <summary>
    /// The drop area: the whole cake as it stands once creamed, one box over each layer and its cream
    /// (the layers widen downwards, so the stack is stepped).
    /// </summary>
    private static GameObject BuildTarget(World world, C_MG_CakeMode level, C_Cream cream, Transform r)
    {
        var target = SceneKit.Obj(world, "DecorTarget", r);
        var origin = r.Position;
        for (int i = 0; i < 3; i++)
        {
            var (min, max) = Bounds(level.mh_cake[i]!.GameObject.GetComponent<SpriteRenderer>()!.Sprite, level.mh_cake[i]!.Position);
            // Cream picture 2 − i lies on layer i.
            if (cream.mh_cream[2 - i] is { } pic)
            {
                var (cMin, cMax) = Bounds(cream.ms_spriteCakeWhite[2 - i], pic.Transform.Position);
                min = Vector2.Min(min, cMin);
                max = Vector2.Max(max, cMax);
            }
            var box = SceneKit.Obj(world, $"DecorTarget_{i}", target.Transform, new Vector3((min + max) / 2 - new Vector2(origin.X, origin.Y), 0));
            box.Tag = C_DecorCake.TargetTag;
            box.Layer = TargetLayer;
            box.AddComponent<BoxCollider2D>().Size = max - min;
        }
        return target;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Sprite? sprite, Vector3 at)
    {
        var c = new Vector2(at.X, at.Y);
        if (sprite is null) return (c, c);
        var (min, max) = sprite.LocalBounds;
        return (c + min, c + max);
    }

    private static void BuildKnife(World world, C_MG_CakeMode level, Transform r)
    {
        var knifeSr = SceneKit.Sprite(world, "Knife", "CakeDecor/Knife", r, new Vector3(C_Knife.OffX, C_Knife.Rest.Y, -1.5f));
        knifeSr.FlipX = true; // the picture's blade points left; the knife lies left of the cake
        SceneKit.Box(knifeSr.GameObject, pad: 1.05f);
        var knife = knifeSr.GameObject.AddComponent<C_Knife>();
        knife.mh_ray = SceneKit.Obj(world, "Blade", knifeSr.Transform, new Vector3(0.25f, -0.02f, 0)).Transform;
        knife.m_color = Color.FromHex("#8A4B2A");
        // Cut i lies under layer i (the top, then the middle): the seam the knife opens.
        for (int i = 0; i < 2; i++)
        {
            var layer = level.mh_cake[i]!;
            var tex = world.Resources.LoadPaintableTexture($"CakeDecor/Cut_{i}");
            var sprite = tex is null ? null : new Sprite(tex, name: $"CakeDecor/Cut_{i}");
            var cut = SceneKit.Obj(world, $"Cut_{i}", layer, new Vector3(0, CutY, -0.01f));
            cut.AddComponent<SpriteRenderer>().Sprite = sprite;
            knife.mh_textureCake[i] = tex;
            knife.mh_transCake[i] = cut.Transform;
            knife.ms_spriteCake[i] = sprite;
            knife.mh_line[i] = SceneKit.Sprite(world, $"Line_{i}", $"CakeDecor/Line_{i}", layer, new Vector3(0, CutY, -0.02f)).GameObject;
        }
        level.c_knife = knife;
    }

    private static C_Cream BuildCream(World world, C_MG_CakeMode level)
    {
        var go = SceneKit.Obj(world, "Cream", level.mh_bg!.Transform);
        var cream = go.AddComponent<C_Cream>();
        cream.mc_creamColor = CreamColours.ToArray();
        var textures = new[] { cream.mh_textureCakeWhite, cream.mh_textureCakeYelow, cream.mh_textureCakeBrown };
        var sprites = new[] { cream.ms_spriteCakeWhite, cream.ms_spriteCakeYelow, cream.ms_spriteCakeBrown };
        var trans = new List<Transform?>();
        for (int i = 0; i < 3; i++)
        {
            // Creaming order is bottom, middle, top: picture i sits on layer 2 − i.
            var layer = level.mh_cake[2 - i]!;
            var pic = SceneKit.Obj(world, $"Cream_{i}", layer, new Vector3(0, CreamY, -0.05f));
            cream.mh_cream[i] = pic;
            cream.ms_creamSpriteRenderer[i] = pic.AddComponent<SpriteRenderer>();
            cream.pos[i] = pic.Transform.LocalPosition;
            trans.Add(pic.Transform);
            for (int k = 0; k < 3; k++)
            {
                var path = $"CakeDecor/Cream_{CreamKinds[k]}_{i}";
                var tex = world.Resources.LoadPaintableTexture(path);
                textures[k][i] = tex;
                sprites[k][i] = tex is null ? null : new Sprite(tex, name: path);
            }
            pic.SetActive(false);
        }
        cream.mh_transCake = trans.ToArray();
        return cream;
    }

    private static void BuildTubes(World world, C_MG_CakeMode level, Transform r)
    {
        for (int i = 0; i < 3; i++)
        {
            var sr = SceneKit.Sprite(world, $"Tube_{CreamKinds[i]}", $"CakeDecor/Tube_{CreamKinds[i]}", r, new Vector3(C_TubeMove.OutX, TubeY[i], -1.2f - 0.05f * i));
            SceneKit.Box(sr.GameObject, pad: 1.0f).Enabled = false;
            var tube = sr.GameObject.AddComponent<C_TubeMove>();
            tube._startY = TubeY[i];
            tube._idCream = i;
            tube.mh_ray = SceneKit.Obj(world, "Nozzle", sr.Transform, new Vector3(-0.09f, -0.21f, 0)).Transform;
            level.c_tubeMove[i] = tube;
        }
    }

    private static void BuildPanel(World world, Transform r, GameObject cake)
    {
        var holder = SceneKit.Obj(world, "DecorPanel", r, new Vector3(1.78f, 0.3f, -0.5f));
        holder.AddComponent<C_BorderAuto>().me_position = 5;
        var panel = holder.AddComponent<C_PanelDecorCake>();
        var slide = SceneKit.Sprite(world, "Panel", "CakeDecor/Panel", holder.Transform, new Vector3(C_PanelDecorCake.PanelHiddenX, 0, 0));
        panel.mh_panel = slide.Transform;

        var tabs = SceneKit.Obj(world, "DecorTabs", r, new Vector3(-1.78f, 0, -0.5f));
        tabs.AddComponent<C_BorderAuto>().me_position = 3;
        panel.mh_buttons = tabs.Transform;

        var templates = SceneKit.Obj(world, "DecorTemplates", r, new Vector3(0, 0, 0));
        var flames = Enumerable.Range(0, FlameFrames).Select(f => SceneKit.LoadSprite(world, $"CakeDecor/Flame_{f}", new Vector2(0.5f, 0.0625f))).ToArray();
        for (int g = 0; g < Groups.Length; g++)
        {
            var tabSr = SceneKit.Sprite(world, $"Tab_{g}", $"CakeDecor/Tab_{g}", tabs.Transform, new Vector3(C_PanelDecorCake.TabHiddenX, TabY[g], 0));
            SceneKit.Box(tabSr.GameObject, pad: 1.0f);
            var tab = tabSr.GameObject.AddComponent<C_ButtonsDecorCake>();
            tab.ms_spriteRenderer = tabSr;
            tab.ms_sprite = new[] { SceneKit.LoadSprite(world, $"CakeDecor/Tab_{g}"), SceneKit.LoadSprite(world, $"CakeDecor/Tab_{g}_On") };
            tab._idButton = g;
            panel.c_buttonsDecorCake[g] = tab;

            var group = SceneKit.Obj(world, $"Group_{g}", slide.Transform, new Vector3(0, 0, -0.1f));
            panel.mh_decor[g] = group;
            for (int k = 0; k < Groups[g].Length; k++)
            {
                var name = Groups[g][k];
                bool candle = name.StartsWith("Candle", StringComparison.Ordinal);
                var item = SceneKit.Sprite(world, name, "CakeDecor/" + name, group.Transform, new Vector3(0, ItemY[k], 0));
                SceneKit.Box(item.GameObject, SlotSize);
                var button = item.GameObject.AddComponent<C_ButtonsPanelDecorCake>();
                button.m_idDecor = g;
                button.mh_prefabs = Template(world, templates.Transform, name, candle ? flames : null, cake, g);
            }
        }
    }

    /// <summary>The decoration a press on the panel copies; a candle has its flame as a child.</summary>
    private static GameObject Template(World world, Transform parent, string name, Sprite?[]? flames, GameObject cake, int group)
    {
        var sr = SceneKit.Sprite(world, "Decor_" + name, "CakeDecor/" + name, parent, Vector3.Zero);
        var go = sr.GameObject;
        SceneKit.Box(go, pad: 1.1f);
        var decor = go.AddComponent<C_DecorCake>();
        decor.mh_startParent = cake;
        decor.m_idDecor = group;
        if (flames is not null)
        {
            var flameSr = SceneKit.Obj(world, "Flame", go.Transform, new Vector3(0, 0.095f, -0.01f)).AddComponent<SpriteRenderer>();
            flameSr.Sprite = flames[0];
            SceneKit.Box(flameSr.GameObject, new Vector2(0.2f, 0.22f)).Center = new Vector3(0, 0.07f, 0);
            var fire = flameSr.GameObject.AddComponent<C_Fire>();
            fire.ms_spriteRenderer = flameSr;
            fire.ms_sprite = flames;
            decor.mh_fire = flameSr.GameObject;
            flameSr.GameObject.SetActive(false);
        }
        go.SetActive(false);
        return go;
    }
}
