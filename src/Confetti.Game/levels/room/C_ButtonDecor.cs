namespace Confetti.Game.Levels.Room;

/// <summary>One of the four buttons at the screen's left edge: three choose a page, the fourth shows the board.</summary>
public sealed class C_ButtonDecor : Component
{
    public int _idButton;
    public bool _actiButton;

    private SpriteRenderer? Renderer => GetComponent<SpriteRenderer>();

    public void f_SetSprite(Sprite? _newSprite, bool _activ)
    {
        if (Renderer is { } r) r.Sprite = _newSprite;
        _actiButton = _activ;
    }

    /// <summary>Switches between the two looks; true when it now shows <paramref name="_onSprite"/>.</summary>
    public bool f_SetSprite(Sprite? _onSprite, Sprite? _offSprite)
    {
        var r = Renderer;
        if (r == null) return false;
        bool on = !ReferenceEquals(r.Sprite, _onSprite);
        r.Sprite = on ? _onSprite : _offSprite;
        return on;
    }

    /// <summary>
    /// Lets the button take presses or not: off while it waits off screen or slides away, as a wide
    /// window shows the edge it parks past.
    /// </summary>
    public void f_SetCollider(bool _on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = _on;
    }

    /// <summary>Slides the button along its row: only x changes, so a parent's offset never adds up.</summary>
    public void f_MoveButton(float _xPos) => Transform.LocalPosition = Transform.LocalPosition with { X = _xPos };

    public override void OnPointerDown()
    {
        if (_actiButton) C_PanelController.mc_this?.f_ActivButtons(_idButton);
    }
}
