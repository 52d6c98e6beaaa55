namespace Confetti.Game.Levels.Room;

/// <summary>
/// The side panel's three pages and its drop collider. The collider is on only while an item is held
/// (or the panel is leaving), so that a release over the panel can be told from one in the room.
/// </summary>
public sealed class C_PanelDecor : C_Current<C_PanelDecor>
{
    /// <summary>0–2: the pages on the panel; 3, 4, 5: where placed balloons, garlands and cupcakes live in the room.</summary>
    public GameObject?[] mh_parentDecor = new GameObject?[6];
    public BoxCollider? mh_collider;

    private static readonly PerWorld<int> s_idDecorWork = new();

    /// <summary>The chosen page: 0 balloons, 1 garlands, 2 cupcakes (the running world's).</summary>
    public static int _idDecorWork
    {
        get => s_idDecorWork.Value;
        set => s_idDecorWork.Value = value;
    }

    // The item under the finger, if any: a flight ending meanwhile must not switch the drop collider off.
    private Component? _held;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_collider = GetComponent<BoxCollider>();
        f_SetDecor(0);
    }

    public void f_SetDecor(int _id)
    {
        _idDecorWork = _id;
        for (int i = 0; i < 3; i++) mh_parentDecor[i]?.SetActive(false);
        mh_parentDecor[_id]?.SetActive(true);
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    /// <summary>The panel has slid out for good: no page is shown and the drop takes nothing.</summary>
    public void f_PutAway()
    {
        for (int i = 0; i < 3; i++) mh_parentDecor[i]?.SetActive(false);
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    public GameObject? f_GetParent(int _id) => mh_parentDecor[_id];

    public void f_OnOffCollider(bool _activ)
    {
        if (!_activ && f_Holding()) return;
        if (mh_collider != null) mh_collider.Enabled = _activ;
    }

    /// <summary>An item was picked up and follows the finger.</summary>
    public void f_Hold(Component item) => _held = item;

    /// <summary>The finger let go of <paramref name="item"/> (a release, or the item gave up its drag).</summary>
    public void f_LetGo(Component item)
    {
        if (ReferenceEquals(_held, item)) _held = null;
    }

    /// <summary>True while an item is held.</summary>
    public bool f_Holding() => _held is { IsDestroyed: false } held && held.IsActiveAndEnabled;
}
