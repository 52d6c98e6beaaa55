using System.Collections;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// What every level controller does the same way. <c>f_Init</c> binds the current instance and hides
/// the level; <c>f_StartGame</c> shows its root, hands the shared next button to the level where it
/// offers it, and goes on with the level's own start; <c>f_DiacivLevel</c> hides it again and lets go of
/// the next button (safe to repeat). The intro most levels share brings the return button a second
/// after the level opens.
/// </summary>
public abstract class C_Level<T> : C_Current<T>, ILevel where T : C_Level<T>
{
    /// <summary>The level's root: everything of the level, shown only while it is the one running.</summary>
    public GameObject? mh_bg;

    /// <summary>What a press of the shared next button does while the level is open; null where the level does not offer it.</summary>
    protected virtual C_NextButton.ClickAction? OnNext => null;

    public virtual void f_Init()
    {
        if (mc_this == null) mc_this = (T)this;
        f_DiacivLevel();
    }

    public virtual void f_StartGame()
    {
        if (OnNext is { } next) C_NextButton.OnClicked += next;
        mh_bg?.SetActive(true);
        StartLevel();
    }

    /// <summary>The level's own start, under the closed curtain with its root shown: place its things, start its intro.</summary>
    protected virtual void StartLevel() { }

    public virtual void f_DiacivLevel()
    {
        if (OnNext is { } next) C_NextButton.OnClicked -= next;
        mh_bg?.SetActive(false);
    }

    /// <summary>A second after the level opens, the return button comes in.</summary>
    protected virtual IEnumerator IEActivButtons()
    {
        yield return Wait.Seconds(1f);
        C_ReturnButton.mc_this?.f_ActivButton();
    }

    /// <summary>The outro's first step: the next button (where the level offers it) and the return button go away.</summary>
    protected void WithdrawButtons()
    {
        if (OnNext is { } next)
        {
            C_NextButton.mc_this?.f_DiactivButton();
            C_NextButton.OnClicked -= next;
        }
        C_ReturnButton.mc_this?.f_DiactivButton();
    }
}
