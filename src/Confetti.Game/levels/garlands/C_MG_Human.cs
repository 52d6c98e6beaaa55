namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Stages 3 and 4 of the workshop: three faces to paint with the faces brush, then three face pieces
/// to drop onto their places, where they take the place's tilt and sit on its anchor point.
/// </summary>
public sealed class C_MG_Human : C_PlacingStage<C_MG_Human>
{
    public C_Human?[] c_human = Array.Empty<C_Human?>();
    public C_HumanFace?[] c_humanFace = Array.Empty<C_HumanFace?>();
    public C_Face?[] c_face = Array.Empty<C_Face?>();
    public C_BrushHuman? c_brushHuman;
    public GameObject?[] mh_bg = new GameObject?[2];

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg[0]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(c_human.Length);
        c_brushHuman?.f_StartGame();
        foreach (var h in c_human) h?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var h in c_human) h?.f_StartScale(s);
        });
        c_brushHuman?.f_ActivGame();
    }

    public void f_ReturnBrush() => c_brushHuman?.f_SetPos(-2.5f, -0.35f, false);

    public void f_NextHuman()
    {
        mh_bg[0]?.SetActive(false);
        mh_bg[1]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(c_face.Length);
        BeginPlacing();
        foreach (var t in c_humanFace) t?.f_StartGame();
        foreach (var f in c_face) f?.f_StartGame();
        StartRoutine(nameof(IENextHuman));
    }

    private IEnumerator IENextHuman()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var x in c_humanFace) x?.f_StartScale(s);
            foreach (var f in c_face) f?.f_StartScale(s);
        });
        if (c_face.Length > 0) c_face[World.Random.Range(0, 3) % c_face.Length]?.f_ActivFinger();
    }

    public override void f_ActivTarget()
    {
        foreach (var t in c_humanFace) t?.f_ActivTarget(C_Variable.mc_this?.f_ScaleColor(0.7f) ?? 1);
    }

    public override void f_DiactivTarget()
    {
        foreach (var t in c_humanFace) t?.f_ActivTarget(0);
    }

    public void f_DoneGame()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }
}

/// <summary>A face piece: dropped on a free place it takes the place's tilt and flies to its anchor point.</summary>
public sealed class C_Face : C_PlacingPiece
{
    protected override string TargetTag => "Human";
    protected override IPlacingStage? Stage => C_MG_Human.mc_this;
    protected override string MoveRoutine => nameof(IEMoveFace);

    private IEnumerator IEMoveFace(bool _activ) => Fly(_activ);

    protected override Vector2 Place(RaycastHit hit)
    {
        var target = hit.GameObject.GetComponent<C_HumanFace>();
        var to = target?.f_Used() ?? new Vector2(hit.Transform.Position.X, hit.Transform.Position.Y);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_count--;
        Transform.Position = Transform.Position with { Z = hit.Transform.Position.Z - 0.2f };
        Transform.LocalRotation = hit.Transform.LocalRotation;
        return to;
    }
}

/// <summary>Where a face piece goes; <see cref="mh_target"/> is the point the piece settles on.</summary>
public sealed class C_HumanFace : C_PlacingTarget
{
    public Transform? mh_target;

    /// <summary>Uses the place up and gives the anchor point's world (x, y).</summary>
    public Vector2 f_Used()
    {
        UseUp();
        var p = (mh_target ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }
}
