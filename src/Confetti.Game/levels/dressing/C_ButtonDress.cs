namespace Confetti.Game.Levels.Dressing;

/// <summary>A garment-kind button on the left edge: it shows its chosen look while its kind's page is on the panel.</summary>
public sealed class C_ButtonDress : Component
{
    public SpriteRenderer? ms_spriteRenderer;
    public Sprite?[] ms_sprite = new Sprite?[2];
    public int _idButton;
    public Transform? mh_trans;

    public void f_StartGame()
    {
        mh_trans = Transform;
        f_MuveButton(C_PanelDressing.ButtonOutX);
        f_SetCollider(false); // parked past the left edge until the panel brings it in
    }

    /// <summary>Takes presses only while in: parked or leaving it lies past the edge a wide window shows.</summary>
    public void f_SetCollider(bool on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    /// <summary>Selectable look when <paramref name="_activ"/> is true, chosen look when false.</summary>
    public void f_ActivButtons(bool _activ)
    {
        if (ms_spriteRenderer != null && ms_sprite.Length > 1) ms_spriteRenderer.Sprite = _activ ? ms_sprite[0] : ms_sprite[1];
    }

    public void f_MuveButton(float _xPos)
    {
        var t = mh_trans ?? Transform;
        t.LocalPosition = t.LocalPosition with { X = _xPos };
    }

    public bool IsChosen => ms_spriteRenderer != null && ms_sprite.Length > 1 && ms_spriteRenderer.Sprite == ms_sprite[1];

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        // Not while the panel moves nor while a garment flies: a page change then would re-aim the flight
        // and open a zone under it.
        if (C_Variable.mc_this is not { m_doneWork: true, m_activMove: true } || IsChosen) return;
        C_PanelDressing.mc_this?.f_ChoeseDress(_idButton);
    }
}
