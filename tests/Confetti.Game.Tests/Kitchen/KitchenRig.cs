using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;

namespace Confetti.Game.Tests.Kitchen;

/// <summary>Looking at the two kitchen levels from a test.</summary>
internal static class KitchenRig
{
    public static C_MG_MakeCake Cake => C_MG_MakeCake.mc_this!;
    public static C_PlateMakeCake Plate => C_PlateMakeCake.mc_this!;
    public static C_Variable Pad => C_Variable.mc_this!;
    public static Transform Tray => Cake.mh_eggs!;
    public static readonly Vector2 PlateAt = new(C_PlateMakeCake.StartX, C_PlateMakeCake.StartY + 0.05f);

    public static Vector2 At(Component c) => Party.Pos(c);
    public static Vector2 Local(Component c) => new(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);
    public static bool Live(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    /// <summary>Starts level <paramref name="id"/> through the sequencer and steps until its room shows (the curtain still closed).</summary>
    public static void Start(Party p, int id)
    {
        p.Sequencer.m_idLevel = id - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => Party.LevelRoot(id) is { ActiveSelf: true }, 4, $"level {id} to show");
    }

    /// <summary>Level 5 with the tray in and the eggs ready.</summary>
    public static void EggsReady(Party p)
    {
        Start(p, LevelCatalog.IdOf<C_MG_MakeCake>());
        p.Until(() => Pad.m_activMove && Live(Cake.c_eggs[0]!), 4, "the eggs to be ready");
    }

    /// <summary>Level 5 with <paramref name="item"/> brought in out of turn and waiting on the table.</summary>
    public static void ItemReady(Party p, C_CakeItem item, Action bringIn)
    {
        EggsReady(p);
        p.Until(() => p.Settled, 4, "the curtain to open");
        bringIn();
        p.Until(() => Pad.m_activMove && Live(item), 5, $"{item.Name} to be ready");
    }

    /// <summary>Carries the item onto the plate and waits until it is in its work pose.</summary>
    public static void IntoWork(Party p, C_CakeItem item)
    {
        p.Host.Drag(At(item), PlateAt, 15);
        p.Until(() => Pad.m_doneWork && Live(item), 4, $"{item.Name} to be in its work pose");
    }

    /// <summary>Presses the item and holds it still for <paramref name="seconds"/>, then lets go (the press lasts, so it works).</summary>
    public static void Hold(Party p, Component item, float seconds)
    {
        p.Host.PressWorld(At(item));
        p.Seconds(seconds);
        p.Host.Release();
        p.Step();
    }

    public static int Bursts => C_Particle.mc_thic!.mh_particleStar[0]!.BurstsPlayed;
}
