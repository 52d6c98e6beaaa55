namespace Confetti.Game.Levels.Final;

/// <summary>Level 10's room: the party wall and table, the cake's place on it, the side balloons and the crowd of celebration balloons.</summary>
public static class FinalAuthoring
{
    public static readonly (string Name, string Hex)[] Looks =
    {
        ("Pink", "#FF6FA8"), ("Yellow", "#FFD23F"), ("Sky", "#5EC8F2"), ("Mint", "#6BD89B"), ("Grape", "#9B6BF2"),
    };

    public const int PopFrames = 4;
    public const int CrowdBalloons = 14;
    /// <summary>The cake's place in the finale; the cake itself stands 8 nearer.</summary>
    public static readonly Vector3 CakePlace = new(0, 0, 9);
    /// <summary>The side balloons' anchors: their balloons start 2 below (off screen) and float 0.6 to 1.2 below.</summary>
    public const float AnchorY = 0.7f, AnchorZ = -1f;

    public static C_MG_Final Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_10");
        var level = holder.AddComponent<C_MG_Final>();
        var root = SceneKit.Obj(world, "Final", holder.Transform);
        level.mh_bg = root;
        root.AddComponent<FinalHint>();
        var r = root.Transform;

        SceneKit.Sprite(world, "Room", "Final/Room", r, new Vector3(0, 0, Depth.Background));
        SceneKit.Sprite(world, "Table", "Final/Table", r, new Vector3(0, -0.74f, 5));
        SceneKit.Sprite(world, "Plate", "CakeDecor/Plate", r, new Vector3(0, -0.67f, 4));
        var place = SceneKit.Obj(world, "CakePlace", r, CakePlace);
        // The cake is built with the decorating room; it learns its finale place here.
        var memory = PartyMemory.Of(world);
        memory?.Cake?.SetFinalePlace(place);

        var go = SceneKit.Obj(world, "Balloons", r);
        var balloons = go.AddComponent<C_BalonsFinal>();
        if (memory is not null) memory.CandlesOut = () => C_BalonsFinal.mc_this?.f_DoneGame();
        balloons.ms_sprite = Looks.Select(l => SceneKit.LoadSprite(world, "Final/Balloon_" + l.Name)).ToArray();
        balloons.mc_color = Looks.Select(l => Color.FromHex(l.Hex)).ToArray();
        var pops = Enumerable.Range(0, PopFrames).Select(f => SceneKit.LoadSprite(world, $"Final/Pop_{f}")).ToArray();

        var left = SceneKit.Obj(world, "BalloonsLeft", r, new Vector3(-1.78f, AnchorY, AnchorZ));
        var right = SceneKit.Obj(world, "BalloonsRight", r, new Vector3(1.78f, AnchorY, AnchorZ));
        balloons.mt_ballonAnchor = new[] { left.Transform, right.Transform };
        for (int i = 0; i < 8; i++)
        {
            var b = Balloon(world, $"SideBalloon_{i}", (i <= 3 ? left : right).Transform, new Vector3(0, -2, 0), pops, out var sr, out var pop);
            var m = b.AddComponent<C_BallonFinalMuver>();
            m._id = i;
            m.ms_balonSpriteRenderer = sr;
            m.ms_usedSpriteRenderer = pop;
            m.ms_usedSprite = pops;
            m.ac_waitMuve = Curve.EaseInOut(0, -2, 1, -1);
            balloons.c_ballonFinalMuver[i] = m;
        }

        var crowd = SceneKit.Obj(world, "Crowd", r);
        balloons.c_ballonsParticle = new C_BalonParticle?[CrowdBalloons];
        for (int i = 0; i < CrowdBalloons; i++)
        {
            // Parked below the screen, hidden and out of reach until the candles are out.
            var b = Balloon(world, $"CrowdBalloon_{i}", crowd.Transform, new Vector3(0, -2, -2), pops, out var sr, out var pop);
            sr.Enabled = false;
            b.GetComponent<BoxCollider>()!.Enabled = false;
            var c = b.AddComponent<C_BalonParticle>();
            c.ms_balonSpriteRenderer = sr;
            c.ms_usedSpriteRenderer = pop;
            c.ms_usedSprite = pops;
            balloons.c_ballonsParticle[i] = c;
        }
        return level;
    }

    private static GameObject Balloon(World world, string name, Transform parent, Vector3 local, Sprite?[] pops, out SpriteRenderer balloon, out SpriteRenderer pop)
    {
        var go = SceneKit.Obj(world, name, parent, local);
        balloon = go.AddComponent<SpriteRenderer>();
        balloon.Sprite = SceneKit.LoadSprite(world, "Final/Balloon_" + Looks[0].Name);
        // The body is the upper half of the picture: the string below it takes no tap.
        SceneKit.Box(go, new Vector2(0.3f, 0.34f)).Center = new Vector3(0, 0.13f, 0);
        pop = SceneKit.Obj(world, "Pop", go.Transform, new Vector3(0, 0.13f, -0.01f)).AddComponent<SpriteRenderer>();
        pop.Sprite = pops[0];
        pop.Enabled = false;
        return go;
    }
}
