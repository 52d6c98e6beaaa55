namespace Confetti.Game.Levels.Room;

/// <summary>
/// Level 4, decorating the room: the decor panel and its buttons slide in, the child drags balloons,
/// the two garlands and cupcakes into the room and shows or hides the board; the next button, offered
/// after a second, ends the level.
/// </summary>
public sealed class C_MG_RoomDecor : C_Level<C_MG_RoomDecor>
{
    public C_GarlandDecorMuve? c_garlandDecorMuve;
    public C_LettersDecorMuve? c_lettersDecorMuve;
    public Transform? mh_lettersGarland;
    public Transform? mh_lettersGarlandParent;

    /// <summary>The letters on the garland, in the garland workshop's letter order.</summary>
    public SpriteRenderer?[] ms_letters = Array.Empty<SpriteRenderer?>();

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    protected override void StartLevel()
    {
        World.FindObjectOfType<C_PanelController>()?.f_Init();
        World.FindObjectOfType<C_PanelDecor>()?.f_Init();
        mh_lettersGarland?.SetParent(mh_lettersGarlandParent, true);
        // The word the child painted in the garland workshop, where it was painted.
        if (PartyMemory.Of(World) is { } memory) f_UseLetters(memory.Letters);
        c_lettersDecorMuve?.f_StartGame();
        c_garlandDecorMuve?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    /// <summary>
    /// Shows letters painted elsewhere (the garland workshop's) in place of the finished-colour ones; a
    /// missing entry keeps the letter it has.
    /// </summary>
    public void f_UseLetters(IReadOnlyList<Sprite?> painted)
    {
        for (int i = 0; i < ms_letters.Length && i < painted.Count; i++)
        {
            if (ms_letters[i] is not { } letter || painted[i] is not { } sprite || letter.Sprite == sprite) continue;
            // shown as tall as the letter it stands in for
            if (letter.Sprite is { } was && sprite.Size.Y > 0)
                letter.Transform.LocalScale *= new System.Numerics.Vector3(was.Size.Y / sprite.Size.Y, was.Size.Y / sprite.Size.Y, 1);
            letter.Sprite = sprite;
        }
    }

    private IEnumerator IEStartGame()
    {
        yield return Wait.Seconds(1f);
        C_NextButton.mc_this?.f_ActivButton();
        C_ReturnButton.mc_this?.f_ActivButton();
    }

    /// <summary>The next button was pressed.</summary>
    public void f_NextLevel() => StartRoutine(nameof(IEDiactivButtons));

    private IEnumerator IEDiactivButtons()
    {
        C_Particle.f_NextLevel();
        WithdrawButtons();
        var panel = C_PanelController.mc_this;
        if (panel != null && panel.StartRoutine(nameof(C_PanelController.IEDoneGame)) is { } done) yield return done;
        yield return Wait.Seconds(0.5f);
        C_GameMananger.mc_this?.f_NextLevel();
    }
}
