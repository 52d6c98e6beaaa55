namespace Confetti.Game;

/// <summary>
/// Drives the four guests' animators by named triggers. <see cref="m_name"/> remembers the last walk or
/// stand trigger (one name for all four) so that a reaction can clear it before it is taken.
/// Left and right are the guest's own: a guest looking left turns toward the right of the screen.
/// </summary>
public sealed class C_Animation : C_Current<C_Animation>
{
    public Animator?[] ma_anim = new Animator?[4];
    public string m_name = "Idle";

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }

    public void f_Iddle(int _idPlayer)
    {
        m_name = "Idle";
        Set(_idPlayer, "Idle");
    }

    public void f_Walk(int _idPlayer)
    {
        m_name = "Walk";
        Set(_idPlayer, "Walk");
    }

    /// <summary>A joyful reaction with a voice: one of the emotions or the happy sound, and one of four cheers.</summary>
    public void f_Happy(int _idPlayer)
    {
        C_SaundMananger.mc_this?.f_Player(World.Random.Range(PlayerSounds.Emotions_0, PlayerSounds.Count));
        Reset(_idPlayer);
        Set(_idPlayer, "Happy_" + World.Random.Range(0, 4));
        m_name = "Idle";
    }

    public void f_LookLeft(int _idPlayer) => React(_idPlayer, "LookingLeft_0");
    public void f_LookRight(int _idPlayer) => React(_idPlayer, "LookingRight_0");
    public void f_Dealing(int _idPlayer) => React(_idPlayer, "Dealing");
    public void f_WalkGifts(int _idPlayer) => React(_idPlayer, "WalkGift");
    public void f_IdleGift(int _idPlayer) => React(_idPlayer, "IdleGift");

    /// <summary>The "done" cheer with the happy voice.</summary>
    public void f_DoneWork(int _idPlayer)
    {
        C_SaundMananger.mc_this?.f_Player(PlayerSounds.Happy);
        Reset(_idPlayer);
        Set(_idPlayer, World.Random.Range(0, 2) == 0 ? "Finish_0" : "Finish_1");
        m_name = "Idle";
    }

    /// <summary>A cheer for the finale's song: no reset, the remembered name stays.</summary>
    public void f_Final(int _idPlayer) => Set(_idPlayer, "Happy_" + World.Random.Range(0, 4));

    private void React(int id, string trigger)
    {
        Reset(id);
        Set(id, trigger);
        m_name = "Idle";
    }

    private Animator? Anim(int id) => (uint)id < (uint)ma_anim.Length ? ma_anim[id] : null;

    // A guest id outside the four is a caller's slip: nothing to animate, nothing to break.
    private void Set(int id, string trigger)
    {
        var a = Anim(id);
        if (a != null) a.SetTrigger(trigger);
    }

    private void Reset(int id)
    {
        var a = Anim(id);
        if (a != null) a.ResetTrigger(m_name);
    }
}
