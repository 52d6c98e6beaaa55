namespace Confetti.Game.Levels.Room;

/// <summary>
/// A decoration copied from the panel (a balloon, a cupcake): picked up by a press on it while its page is
/// chosen, it follows the finger until let go; each kind decides where it goes then.
/// </summary>
public abstract class DecorCopy : Component
{
    public Transform? mh_trans;
    public Vector3 _startPos;
    public bool _activ;

    protected Flight? _flight;

    private readonly int _page;
    private readonly float _pickLength, _dragZ;

    protected DecorCopy(int page, float pickLength, float dragZ)
    {
        _page = page;
        _pickLength = pickLength;
        _dragZ = dragZ;
    }

    public void f_StartGame()
    {
        mh_trans = Transform;
        _activ = false;
        _startPos = mh_trans.LocalPosition;
    }

    protected override void Update()
    {
        if (mh_trans == null) return;
        switch (RoomDecorKit.FollowFinger(this, mh_trans, ref _activ, _page, _pickLength, _dragZ))
        {
            case DecorHold.PageLost: PageLost(); break;
            case DecorHold.Released: Released(); break;
        }
    }

    /// <summary>Its page went away under the finger: it stops following and goes home.</summary>
    protected abstract void PageLost();

    /// <summary>The finger lifted: it stays where it was let go, or goes home.</summary>
    protected abstract void Released();
}
