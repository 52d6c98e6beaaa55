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

    protected override IReadOnlyList<C_Paintable?> Paintings => c_human;
    protected override C_Brush? Brush => c_brushHuman;
    protected override IReadOnlyList<C_PlacingTarget?> Targets => c_humanFace;
    protected override IReadOnlyList<C_PlacingPiece?> Pieces => c_face;

    public void f_ReturnBrush() => c_brushHuman?.f_SetPos(c_brushHuman.Parking.X, c_brushHuman.Parking.Y, false);

    public void f_NextHuman() => OpenPlacing(nameof(IENextHuman));

    private IEnumerator IENextHuman()
    {
        yield return PopInPlacing(3);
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
