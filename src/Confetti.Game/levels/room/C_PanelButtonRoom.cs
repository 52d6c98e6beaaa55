namespace Confetti.Game.Levels.Room;

/// <summary>
/// A balloon or cupcake on the panel that hands out copies: a press makes a copy on top of it, and the
/// copy picks itself up in the same frame, so one press both makes an item and starts dragging it.
/// </summary>
public sealed class C_PanelButtonRoom : Component
{
    public GameObject? mh_prefabs;
    /// <summary>0: makes a balloon; 1: makes a cupcake.</summary>
    public int _idButton;

    /// <summary>Depth a fresh copy is made at: in front of the panel, within reach of the pick rays.</summary>
    public const float CopyZ = -1f;

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        if (C_PanelDecor._idDecorWork is not (0 or 2) || mh_prefabs == null) return;
        var at = Transform.Position;
        var copy = World.Instantiate(mh_prefabs);
        copy.Transform.Position = new Vector3(at.X, at.Y, CopyZ);
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        switch (_idButton)
        {
            case 1: copy.GetComponent<C_KeksDekor>()?.f_StartGame(); break;
            case 0: copy.GetComponent<C_BallonDecor>()?.f_StartGame(); break;
        }
    }
}
