/*
 * Builds the start menu's objects and turns a press on the play button into the move to the next
 * level. Build wires the scene; f_Init then publishes the instance in mc_this and arms the
 * collider. PlayButton reaches f_Play through mc_this, so a press does nothing until f_Init has
 * run.
 */
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>The start menu (stand-in until the real menu lands): a room and a big play button.</summary>
public sealed class C_MG_Start : Component, ILevel
{
    public static C_MG_Start? mc_this;

    public GameObject? mh_bg;
    public Collider? mc_play;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_bg?.SetActive(true);
        if (mc_play != null) mc_play.Enabled = true;
    }

    public void f_StartGame() { }

    public void f_DiacivLevel() => mh_bg?.SetActive(false);

    /// <summary>Play: leave the menu once.</summary>
    public void f_Play()
    {
        // Off before anything else, so that a second press cannot advance the game again; f_Init
        // turns it back on.
        if (mc_play != null) mc_play.Enabled = false;
        C_SaundMananger.mc_this?.f_Click(0);
        C_GameMananger.mc_this?.f_NextLevel();
    }

    public static void Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_0");
        var menu = holder.AddComponent<C_MG_Start>();
        var root = SceneKit.Obj(world, "Root", holder.Transform);
        SceneKit.Sprite(world, "Room", "StandIn/Level_0", root.Transform, new Vector3(0, 0, Depth.Background));
        var play = SceneKit.Sprite(world, "Play", "Core/Button_Play", root.Transform, new Vector3(0, -0.45f, Depth.Buttons));
        menu.mc_play = SceneKit.Box(play.GameObject, new Vector2(0.6f, 0.6f));
        play.GameObject.AddComponent<PlayButton>();
        menu.mh_bg = root;
    }

    private sealed class PlayButton : Component
    {
        public override void OnPointerDown() => mc_this?.f_Play();
    }
}
