using System.Collections;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// A room that is not built yet: its own background and a picture of what will come, with the next and
/// return buttons, so the party can be walked end to end.
/// </summary>
public abstract class StandInLevel : Component, ILevel
{
    public GameObject? mh_bg;

    protected abstract void BindInstance();

    public void f_Init()
    {
        BindInstance();
        mh_bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg?.SetActive(true);
        C_NextButton.OnClicked += f_NextLevel;
        C_Variable.mc_this?.f_SetVariable(0);
        StartRoutine(nameof(IEIntro));
    }

    public void f_NextLevel() => StartRoutine(nameof(IEDiactivButtons));

    public void f_DiacivLevel()
    {
        mh_bg?.SetActive(false);
        C_NextButton.OnClicked -= f_NextLevel;
    }

    private IEnumerator IEIntro()
    {
        yield return Wait.Seconds(0.5f);
        C_ReturnButton.mc_this?.f_ActivButton();
        yield return Wait.Seconds(1f);
        C_NextButton.mc_this?.f_ActivButton();
    }

    private IEnumerator IEDiactivButtons()
    {
        C_Particle.f_NextLevel();
        C_NextButton.mc_this?.f_DiactivButton();
        C_NextButton.OnClicked -= f_NextLevel;
        C_ReturnButton.mc_this?.f_DiactivButton();
        yield return Wait.Seconds(1f);
        C_GameMananger.mc_this?.f_NextLevel();
    }
}

/// <summary>A stand-in room whose class keeps its own current instance.</summary>
public abstract class StandInLevel<TSelf> : StandInLevel where TSelf : StandInLevel<TSelf>
{
    public static TSelf? mc_this;

    protected override void BindInstance()
    {
        if (mc_this == null) mc_this = (TSelf)this;
    }
}

public static class StandInAuthoring
{
    /// <summary>Builds the stand-in room for level <paramref name="id"/> with controller <typeparamref name="T"/>.</summary>
    public static T Build<T>(World world, int id) where T : StandInLevel, new()
    {
        var holder = SceneKit.Obj(world, $"Level_{id}");
        var level = holder.AddComponent<T>();
        var root = SceneKit.Obj(world, "Root", holder.Transform);
        SceneKit.Sprite(world, "Room", $"StandIn/Level_{id}", root.Transform, new Vector3(0, 0, Depth.Background));
        level.mh_bg = root;
        return level;
    }
}
