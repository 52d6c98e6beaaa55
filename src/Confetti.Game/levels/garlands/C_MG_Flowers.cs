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

    protected override IReadOnlyList<C_Paintable?> Paintings => c_flowers;
    protected override C_Brush? Brush => c_brushFlowers;
    protected override IReadOnlyList<C_PlacingTarget?> Targets => c_flowersTarget;
    protected override IReadOnlyList<C_PlacingPiece?> Pieces => c_flowersCenter;

    public void f_ReturnBrush() => c_brushFlowers?.f_SetPos(c_brushFlowers.Parking.X, c_brushFlowers.Parking.Y, false);

    public void f_NextFlower() => OpenPlacing(nameof(IENextFlowers));

    private IEnumerator IENextFlowers()
    {
        yield return Wait.Seconds(0.5f);
        yield return PopInPlacing(4);
    }
}

/// <summary>A flower centre: dropped on a free flower it lies 0.2 in front of it and keeps its own tilt.</summary>
public sealed class C_FlowersCenter : C_PlacingPiece
{
    protected override string TargetTag => "Flower";
    protected override IPlacingStage? Stage => C_MG_Flowers.mc_this;
    protected override string MoveRoutine => nameof(IEMoveFlower);

    private IEnumerator IEMoveFlower(bool _activ) => Fly(_activ);

    /// <summary>
    /// Returns the (x, y) to settle on and sets the depth at once: a flower at z -1 puts the centre
    /// at -1.2. Rotation is left alone.
    /// </summary>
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
