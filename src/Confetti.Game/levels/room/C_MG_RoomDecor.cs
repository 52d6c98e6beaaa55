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
    /// <summary>Each letter's sequins, hidden until a painted letter brings its own.</summary>
    public SpriteRenderer?[][] ms_sequins = Array.Empty<SpriteRenderer?[]>();
    /// <summary>The child's drawing on the board, and the two pins holding it.</summary>
    public SpriteRenderer? ms_drawing;
    public SpriteRenderer?[] ms_pins = Array.Empty<SpriteRenderer?>();

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    protected override void StartLevel()
    {
        World.FindObjectOfType<C_PanelController>()?.f_Init();
        World.FindObjectOfType<C_PanelDecor>()?.f_Init();
        mh_lettersGarland?.SetParent(mh_lettersGarlandParent, true);
        // The word the child painted in the garland workshop, with its sequins, and the drawing from the
        // drawing board on the board.
        if (PartyMemory.Of(World) is { } memory)
        {
            f_UseLetters(memory.Letters);
            f_UseDrawing(memory.Drawing);
        }
        c_lettersDecorMuve?.f_StartGame();
        c_garlandDecorMuve?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    /// <summary>
    /// Shows letters painted elsewhere (the garland workshop's) in place of the finished-colour ones; a
    /// missing entry keeps the letter it has.
    /// </summary>
    public void f_UseLetters(IReadOnlyList<PartyLetter?> painted)
    {
        for (int i = 0; i < ms_letters.Length && i < painted.Count; i++)
        {
            if (ms_letters[i] is not { } letter || painted[i] is not { } from) continue;
            var sprite = from.Picture;
            if (letter.Sprite != sprite)
            {
                // shown as tall as the letter it stands in for
                if (letter.Sprite is { } was && sprite.Size.Y > 0)
                    letter.Transform.LocalScale *= new Vector3(was.Size.Y / sprite.Size.Y, was.Size.Y / sprite.Size.Y, 1);
                letter.Sprite = sprite;
            }
            // the sequins where they lay on the workshop's letter: they grow and shrink with the letter
            var sequins = i < ms_sequins.Length ? ms_sequins[i] : Array.Empty<SpriteRenderer?>();
            for (int k = 0; k < sequins.Length; k++)
            {
                if (sequins[k] is not { } s) continue;
                s.Enabled = k < from.Sequins.Count;
                if (!s.Enabled) continue;
                var (at, colour) = (from.Sequins[k].At, from.Sequins[k].Colour);
                s.Transform.LocalPosition = new Vector3(at.X, at.Y, s.Transform.LocalPosition.Z);
                s.Color = colour;
            }
        }
    }

    /// <summary>
    /// Pins the drawing painted on the drawing board to the board, as large as the board's green takes it
    /// (a smaller copy of it, so it stays smooth); without one the board stays bare.
    /// </summary>
    public void f_UseDrawing(Sprite? drawing)
    {
        if (ms_drawing == null) return;
        var picture = drawing is null ? null : BoardDrawing.Fit(drawing, RoomAuthoring.DrawingRoom);
        ms_drawing.Sprite = picture;
        var half = picture?.Size / 2 ?? Vector2.Zero;
        for (int i = 0; i < ms_pins.Length; i++)
        {
            if (ms_pins[i] is not { } pin) continue;
            pin.Enabled = picture != null;
            var centre = RoomAuthoring.DrawingCentre;
            // at the top corners, a little in
            float side = i == 0 ? -1 : 1;
            pin.Transform.LocalPosition = new Vector3(centre.X + side * (half.X - 0.03f), centre.Y + half.Y - 0.03f, pin.Transform.LocalPosition.Z);
        }
    }

    private IEnumerator IEStartGame()
    {
        yield return Wait.Seconds(1f);
        C_NextButton.mc_this?.f_ActivButton();
        C_ReturnButton.mc_this?.f_ActivButton();
    }

    /// <summary>The next button was pressed.</summary>
    public void f_NextLevel()
    {
        World.Keepsakes.Take(Keepsake);
        StartRoutine(nameof(IEDiactivButtons));
    }

    /// <summary>The name of the decorated room's picture among the keepsakes.</summary>
    public const string Keepsake = "room";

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
