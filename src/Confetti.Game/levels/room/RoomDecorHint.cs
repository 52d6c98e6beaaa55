namespace Confetti.Game.Levels.Room;

/// <summary>
/// The room's hint: until the first decoration is in the room, a child who waits is shown one going
/// from the page on the panel into the room (a balloon up into the room, a garland to the top of the
/// wall, a cupcake onto a plate). The room is busy while the panel slides or an item is on its way.
/// </summary>
public sealed class RoomDecorHint : RoomHint
{
    /// <summary>Where a balloon and a garland are shown going: up in the room, clear of the board and the panel.</summary>
    public static readonly Vector2 BalloonGoal = new(-0.3f, 0.35f), GarlandGoal = new(-0.45f, 0.75f);

    protected override HintAim? Aim()
    {
        if (C_PanelDecor.mc_this is not { } decor || AnythingInTheRoom(decor)) return null;
        switch (C_PanelDecor._idDecorWork)
        {
            case 0 or 2:
                var page = decor.f_GetParent(C_PanelDecor._idDecorWork);
                var source = page?.GetComponentsInChildren<C_PanelButtonRoom>().FirstOrDefault(Live);
                if (source == null) return null;
                int plate = RoomAuthoring.SpotX.Length / 2;
                var goal = C_PanelDecor._idDecorWork == 0
                    ? BalloonGoal
                    : new Vector2(RoomAuthoring.SpotX[plate], RoomAuthoring.SpotY) + RoomAuthoring.SpotAreaOffset;
                return HintAim.Glide(Spot(source), goal);
            case 1:
                var garland = decor.f_GetParent(1)?.GetComponentsInChildren<DecorGarland>().FirstOrDefault(Live);
                return garland == null ? null : HintAim.Glide(Spot(garland), GarlandGoal);
            default:
                return null;
        }
    }

    /// <summary>True once something placed lies in the room (the room parents 3 to 5 of the panel).</summary>
    private static bool AnythingInTheRoom(C_PanelDecor decor)
    {
        for (int i = 3; i <= 5; i++)
            if (decor.f_GetParent(i) is { } placed && placed.Transform.ChildCount > 0) return true;
        return false;
    }

    private static bool Live(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    protected override bool Busy() =>
        C_PanelController.mc_this is not { mh_panel: { } panel }
        || MathF.Abs(panel.LocalPosition.X - C_PanelController.PanelInX) > 1e-3f
        || C_PanelDecor.mc_this is { } decor && decor.f_Holding();

    protected override bool Useful(GameObject pressed) =>
        pressed.GetComponent<C_PanelButtonRoom>() is not null || pressed.GetComponent<C_ButtonDecor>() is not null
        || pressed.GetComponent<DecorCopy>() is not null || pressed.GetComponent<DecorGarland>() is not null;
}
