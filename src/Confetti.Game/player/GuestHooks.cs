namespace Confetti.Game;

/// <summary>
/// The dirty clothes of the dressing room: <see cref="C_Player.f_DressingPlayer"/> starts them once the
/// guest is wearing them. The dressing room's clothes component implements this.
/// </summary>
public interface IDirtyClothes
{
    void f_StartGame();
}

/// <summary>
/// The door of the gifts room: a visiting guest who has walked in asks it to close. The gifts room's
/// controller implements this.
/// </summary>
public interface IGiftsDoor
{
    void f_DoorClose();
}
