namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Stages 5 and 6 of the workshop: four flowers to paint with the flowers brush (it works from the
/// right), then four centres to drop onto the flowers' free targets.
/// </summary>
public sealed class C_MG_Flowers : C_PlacingStage<C_MG_Flowers>
{
    public C_Flowers?[] c_flowers = Array.Empty<C_Flowers?>();
    public C_FlowersTarget?[] c_flowersTarget = Array.Empty<C_FlowersTarget?>();
    public C_FlowersCenter?[] c_flowersCenter = Array.Empty<C_FlowersCenter?>();
    public C_BrushFlowers? c_brushFlowers;
    public GameObject?[] mh_bg = new GameObject?[2];

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg[0]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(c_flowers.Length);
        c_brushFlowers?.f_StartGame();
        foreach (var f in c_flowers) f?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var f in c_flowers) f?.f_StartScale(s);
        });
        c_brushFlowers?.f_ActivGame();
    }

    public void f_ReturnBrush() => c_brushFlowers?.f_SetPos(2.5f, -0.2f, false);

    public void f_NextFlower()
    {
        mh_bg[0]?.SetActive(false);
        mh_bg[1]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(c_flowersCenter.Length);
        BeginPlacing();
        foreach (var t in c_flowersTarget) t?.f_StartGame();
        foreach (var c in c_flowersCenter) c?.f_StartGame();
        StartRoutine(nameof(IENextFlowers));
    }

    private IEnumerator IENextFlowers()
    {
        yield return Wait.Seconds(0.5f);
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var x in c_flowersTarget) x?.f_StartScale(s);
            foreach (var c in c_flowersCenter) c?.f_StartScale(s);
        });
        if (c_flowersCenter.Length > 0) c_flowersCenter[World.Random.Range(0, 4) % c_flowersCenter.Length]?.f_ActivFinger();
    }

    public override void f_ActivTarget()
    {
        foreach (var t in c_flowersTarget) t?.f_ActivTarget(C_Variable.mc_this?.f_ScaleColor(0.7f) ?? 1);
    }

    public override void f_DiactivTarget()
    {
        foreach (var t in c_flowersTarget) t?.f_ActivTarget(0);
    }

    public void f_DoneGame()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }
}

/// <summary>A flower centre: dropped on a free flower it lies 0.2 in front of it and keeps its own tilt.</summary>
public sealed class C_FlowersCenter : C_PlacingPiece
{
    protected override string TargetTag => "Flower";
    protected override IPlacingStage? Stage => C_MG_Flowers.mc_this;
    protected override string MoveRoutine => nameof(IEMoveFlower);

    private IEnumerator IEMoveFlower(bool _activ) => Fly(_activ);

    protected override Vector2 Place(RaycastHit hit)
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_count--;
        var hp = hit.Transform.Position;
        Transform.Position = Transform.Position with { Z = hp.Z - 0.2f };
        hit.GameObject.GetComponent<C_FlowersTarget>()?.f_Used();
        return new Vector2(hp.X, hp.Y);
    }
}

/// <summary>Where a flower centre goes.</summary>
public sealed class C_FlowersTarget : C_PlacingTarget
{
    public void f_Used() => UseUp();
}
