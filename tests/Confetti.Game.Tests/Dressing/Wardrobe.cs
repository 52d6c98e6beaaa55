using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Dressing;

namespace Confetti.Game.Tests.Dressing;

/// <summary>Looking at the dressing room from a test, and doing what a child does there.</summary>
internal static class Wardrobe
{
    public static C_MG_Dressing Level => C_MG_Dressing.mc_this!;
    public static C_PanelDressing Panel => C_PanelDressing.mc_this!;
    public static C_Variable Pad => C_Variable.mc_this!;
    public static C_Player Guest => C_Player.mc_this!;
    public static C_Dress Dress => C_Dress.mc_this!;
    public static C_DirtyClothes Clothes(Party p) => p.World.FindObjectOfType<C_DirtyClothes>(includeInactive: true)!;
    public static Transform Basket => Level.mh_korzina!;
    public static float PanelX => Panel.mh_panel!.LocalPosition.X;
    /// <summary>The board's picture, on the panel's sliding part.</summary>
    public static SpriteRenderer Board => Panel.mh_panel!.GameObject.GetComponentInChildren<SpriteRenderer>()!;
    public static C_DressMuve Garment(int kind, int i) => Panel.Kind(kind)[i]!;
    public static Vector2 Zone(int kind) => Party.Pos(Panel.mh_collider[kind]!);
    public static Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>The middle of a garment's picture (its origin is the joint it sits on the guest by).</summary>
    public static Vector2 Grip(C_DressMuve g)
    {
        var c = g.Transform.TransformPoint(g.GetComponent<BoxCollider>()!.Center);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Opens level 8 for guest <paramref name="guest"/>; the curtain is open, the guest may still be walking.</summary>
    public static void Enter(Party p, int guest = 0)
    {
        Guest._idPlayers = guest;
        p.EnterLevel<C_MG_Dressing>();
    }

    public static bool Arrived => Guest.mh_trans!.LocalPosition.X <= 0.1f;

    /// <summary>Drags from one world point to another over a few frames, as a finger does.</summary>
    public static void Drag(Party p, Vector2 from, Vector2 to, int frames = 12)
    {
        p.Host.PressWorld(from);
        p.Step();
        for (int k = 1; k <= frames; k++)
        {
            p.Host.MoveWorld(Vector2.Lerp(from, to, k / (float)frames));
            p.Step();
        }
        p.Host.Release();
        p.Step();
    }

    /// <summary>Enters, puts the dirty clothes in the basket and waits for the panel and buttons to be in.</summary>
    public static void ReadyToDress(Party p, int guest = 0)
    {
        Enter(p, guest);
        p.Until(() => Arrived && Basket.LocalPosition.X >= C_MG_Dressing.BasketInX, 5);
        Drag(p, Party.Pos(Clothes(p)), At(Basket));
        p.Until(() => Pad.m_doneWork, 8);
    }

    /// <summary>Drops a garment at a world point and waits for whatever flight follows to end.</summary>
    public static void Drop(Party p, C_DressMuve g, Vector2 at)
    {
        Drag(p, Grip(g), at);
        p.Until(() => Pad.m_activMove, 3);
    }

    /// <summary>Presses kind button <paramref name="kind"/> and waits for the panel to be back with its page.</summary>
    public static void Choose(Party p, int kind)
    {
        p.Tap(Panel.c_buttonDress[kind]!);
        p.Until(() => Pad.m_doneWork && Pad.m_activMove, 3);
    }

    public static string Worn(int kind) => (kind switch
    {
        0 => Dress.ms_dressSpriteRenderer,
        1 => Dress.ms_capSpriteRenderer,
        _ => Dress.ms_glassSpriteRenderer,
    })[Guest._idPlayers]!.Sprite?.Name ?? "none";
}
