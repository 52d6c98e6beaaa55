using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Final;
using Confetti.Game.Tests.CakeDecor;
using Confetti.Game.Tests.Drawing;
using Confetti.Game.Tests.Kitchen;
using Confetti.Game.Tests.Room;

namespace Confetti.Game.Tests;

/// <summary>
/// Pictures of the rooms after a child has waited six seconds (the finger on its way from the thing to
/// use to where it goes), and of a board stroke let go on its way to a pot. Taken only when
/// <c>CONFETTI_SHOTS</c> names a folder; the same scenes run on a build without the hints show the
/// rooms as they were.
/// </summary>
public class IdleHintScreenshotTests
{
    public static TheoryData<string> Scenes => new()
    {
        "drawing-hint", "drawing-stroke-to-a-pot", "room-hint", "kitchen-eggs-hint", "kitchen-rag-hint",
        "cakedecor-knife-hint", "cakedecor-tubes-hint", "cakedecor-decorations-hint", "final-candles-hint",
    };

    /// <summary>Long enough for the hint to come and glide a little more than half way.</summary>
    private const float Waited = 5.8f;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_picture_of_the_room_after_the_child_has_waited(string scene)
    {
        if (Environment.GetEnvironmentVariable("CONFETTI_SHOTS") is not { Length: > 0 } dir) return;
        using var p = new Party(build: w =>
        {
            w.Settings = new Settings(new Dictionary<string, string?> { ["Ads:Enabled"] = "false" });
            PartyScene.Build(w);
        });
        switch (scene)
        {
            case "drawing-hint":
                Board.Enter(p);
                p.Seconds(Waited);
                break;
            case "drawing-stroke-to-a-pot":
                Board.Enter(p);
                Board.Stroke(p, new(-0.2f, 0.45f), new(0.5f, 0.35f), new(1.1f, 0.5f));
                p.Tap(Board.Pot(p, "Sky"));
                p.Host.PressWorld(new(0.1f, -0.1f));
                p.Step();
                for (int k = 1; k <= 8; k++) { p.Host.MoveWorld(new(0.1f + k * 0.08f, -0.1f - k * 0.02f)); p.Step(); }
                // on to the grape pot in one quick move, and let go there
                p.Host.MoveWorld(Party.Pos(Board.Pot(p, "Grape")));
                p.Host.Release();
                p.Step();
                p.Seconds(0.5f);
                break;
            case "room-hint":
                p.EnterLevel<Levels.Room.C_MG_RoomDecor>();
                p.Seconds(Waited);
                break;
            case "kitchen-eggs-hint":
                KitchenRig.EggsReady(p);
                p.Until(() => p.Settled, 4);
                p.Seconds(Waited);
                break;
            case "kitchen-rag-hint":
                KitchenRig.EggsReady(p);
                p.Until(() => p.Settled, 4);
                foreach (var m in KitchenRig.Plate.mh_mud) m!.SetActive(true);
                foreach (var egg in KitchenRig.Cake.c_eggs) egg!.GetComponent<Collider>()!.Enabled = false;
                KitchenRig.Pad.m_activMove = false;
                KitchenRig.Cake.c_reg!.f_ActivLevel();
                p.Until(() => KitchenRig.Live(KitchenRig.Cake.c_reg!), 3);
                p.Seconds(Waited);
                break;
            case "cakedecor-knife-hint":
                CakeRoom.Enter(p);
                p.Until(() => p.Settled, 4);
                p.Seconds(Waited);
                break;
            case "cakedecor-tubes-hint":
                CakeRoom.Enter(p);
                CakeRoom.CutAll(p);
                p.Seconds(Waited);
                break;
            case "cakedecor-decorations-hint":
                CakeRoom.Enter(p);
                CakeRoom.ToDecorating(p, 0, 1, 2);
                p.Seconds(Waited);
                break;
            case "final-candles-hint":
                CakeRoom.Enter(p);
                CakeRoom.ToDecorating(p, 0, 1, 2);
                var onCake = new Vector2(0.02f, -0.25f);
                CakeRoom.Place(p, 0, 0, onCake + new Vector2(-0.18f, 0.05f));
                CakeRoom.Place(p, 0, 3, onCake + new Vector2(0.18f, 0.05f));
                p.EnterLevel<C_MG_Final>();
                p.Seconds(Waited);
                break;
        }
        p.SaveScreenshot(Path.Combine(dir, scene + ".png"));
    }
}
