namespace Confetti.Game;

/// <summary>Small pieces the rooms share: turns, the shake axis, the drop test, the guest's reactions.</summary>
internal static class RoomKit
{
    /// <summary>
    /// "Mouse X" as a 1080-pixel-high screen reports it at the usual sensitivity (pixels × 0.1), but
    /// measured in screen heights, so a shake feels the same on a small window, a wide one or a tablet.
    /// </summary>
    public const float MouseXPerScreenHeight = 108f;

    public static float MouseX(World world) => world.Input.HeldMotionX(world.Camera.PixelHeight) * MouseXPerScreenHeight;

    /// <summary>Writes the turn value v as the rotation (0, 0, v, 1), which the transform normalises.</summary>
    public static void SetTurn(Transform t, float v) => t.LocalRotation = new Quaternion(0, 0, v, 1);

    /// <summary>The turn read back: the z of the normalised rotation, not the v once written.</summary>
    public static float ReadTurn(Transform t) => t.LocalRotation.Z;

    public static void Saund(int id) => C_SaundMananger.mc_this?.f_Saund(id);
    public static void Loop(int id) => C_SaundMananger.mc_this?.f_SaundLoop(id);
    public static void StopLoop() => C_SaundMananger.mc_this?.f_StopSaundLoop();

    private static int Guest => C_Player.mc_this?._idPlayers ?? 0;
    public static void Happy() => C_Animation.mc_this?.f_Happy(Guest);
    public static void DoneWork() => C_Animation.mc_this?.f_DoneWork(Guest);
    public static void LookLeft() => C_Animation.mc_this?.f_LookLeft(Guest);
    public static void LookRight() => C_Animation.mc_this?.f_LookRight(Guest);

    public static void SetCollider(Component c, bool on)
    {
        if (c.GetComponent<Collider>() is { } col) col.Enabled = on;
    }

    /// <summary>The drop test: a ray of 10 along +z from the item; the first collider hit, or null.</summary>
    public static RaycastHit? Drop(World world, Vector3 from, Vector3 forward) =>
        world.Physics.Raycast(from, forward, out var hit, 10f) ? hit : null;

    public static Vector3 Pointer(World world) => world.Camera.ScreenToWorldPoint(world.Input.MousePosition);
}
