using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>What the room's decor items share: the pointer in the world, the pick and drop rays.</summary>
internal static class RoomDecorKit
{
    public const string PanelTag = "Panel";

    /// <summary>The pointer's world point at depth <paramref name="z"/>.</summary>
    public static Vector3 Pointer(World world, float z)
    {
        var p = world.Camera.ScreenToWorldPoint(world.Input.MousePosition);
        return new Vector3(p.X, p.Y, z);
    }

    /// <summary>True when the ray from the camera through the pointer, <paramref name="length"/> long, first meets <paramref name="go"/>.</summary>
    public static bool PointerPicks(World world, GameObject go, float length)
    {
        var ray = world.Camera.ScreenPointToRay(world.Input.Position);
        return world.Physics.Raycast(ray.Origin, ray.Direction, out var hit, length) && ReferenceEquals(hit.GameObject, go);
    }

    /// <summary>The first collider straight behind the item, or null.</summary>
    public static Collider? Behind(Transform item, float length) =>
        item.GameObject.World.Physics.Raycast(item.Position, item.Forward, out var hit, length) ? hit.Collider : null;

    public static bool IsPanel(Collider? c) => c != null && c.GameObject.CompareTag(PanelTag);

    /// <summary>The turn the garlands lie at on the panel (clockwise on screen).</summary>
    public static Quaternion PanelTurn => Quaternion.Normalize(new Quaternion(0, 0, -0.6f, 1));

    public static void Saund(int id) => C_SaundMananger.mc_this?.f_Saund(id);
}
