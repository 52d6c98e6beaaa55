namespace Confetti.Game.Levels.Gifts;

/// <summary>A present out of its box: one tap sends it to the row of presents.</summary>
public sealed class C_Gifts : Component
{
    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Saund(GiftsSounds.GiftsOpen);
        if (C_GiftsMuver.mc_this != null) C_GiftsMuver.mc_this._giftsActiv = true;
        C_Finger.mc_this?.f_FingerDone();
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = false;
    }
}
