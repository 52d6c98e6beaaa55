namespace Confetti.Game;

/// <summary>
/// The shared "next" button. The running level decides what a press means by subscribing to
/// <see cref="OnClicked"/>; the button slides in, pulses while it waits, and slides out.
/// </summary>
public sealed class C_NextButton : C_SlideButton, IHasCurrentInstance
{
    public delegate void ClickAction();

    // The class's event, kept by the world: it outlives the world's scene reloads, not the world.
    private static readonly PerWorld<ClickAction> s_onClicked = new();

    private static ref ClickAction? Handlers => ref s_onClicked.Ref(World.Current ?? throw new InvalidOperationException("The next button's event belongs to a world, and none is current on this thread."));

    /// <summary>Handlers called in the order they were added; removing drops the last equal one.</summary>
    public static event ClickAction OnClicked
    {
        add
        {
            ref var handlers = ref Handlers;
            ClickAction? seen, updated;
            do { seen = handlers; updated = (ClickAction?)Delegate.Combine(seen, value); }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref handlers, updated, seen), seen));
        }
        remove
        {
            ref var handlers = ref Handlers;
            ClickAction? seen, updated;
            do { seen = handlers; updated = (ClickAction?)Delegate.Remove(seen, value); }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref handlers, updated, seen), seen));
        }
    }

    public static C_NextButton? mc_this
    {
        get => CurrentInstance<C_NextButton>.Value;
        set => CurrentInstance<C_NextButton>.Value = value;
    }

    /// <summary>Handlers currently subscribed (for tests and the autoplayer).</summary>
    public static int SubscriberCount => s_onClicked.Value?.GetInvocationList().Length ?? 0;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        // The event belongs to the class and outlives a reload: a level left through the return
        // button never unsubscribed, so the new scene starts with no handlers at all.
        Interlocked.Exchange(ref s_onClicked.Ref(World), null);
        InitButton();
    }

    /// <summary>Once fully shown, the button pulses until it is pressed.</summary>
    protected override void OnShown() => StartRoutine(nameof(IEScale));

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        StopRoutine(nameof(IEScale));
        Transform.LocalScale = new(1, 1, 1);
        Invoke();
    }

    /// <summary>Calls every live handler; one bound to a component of an earlier scene load is skipped.</summary>
    internal static void Invoke()
    {
        var handlers = s_onClicked.Value;
        if (handlers is null) return;
        foreach (ClickAction h in handlers.GetInvocationList())
        {
            if (h.Target is EngineObject o && o.IsDestroyed) continue;
            h();
        }
    }

}

/// <summary>The shared "home" button: reloads the scene, which starts the party over at the menu.</summary>
public sealed class C_ReturnButton : C_SlideButton, IHasCurrentInstance
{
    public static C_ReturnButton? mc_this
    {
        get => CurrentInstance<C_ReturnButton>.Value;
        set => CurrentInstance<C_ReturnButton>.Value = value;
    }

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        InitButton();
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        World.LoadScene(0);
    }
}

/// <summary>
/// What the two shared buttons have in common: a slide along local x by the curve <c>ac_moveButton</c>
/// (0 parked off screen, 1 shown), and a collider that is on only while the button is fully shown.
/// </summary>
public abstract class C_SlideButton : Component
{
    public Curve ac_moveButton = Curve.EaseInOut(0, 0.35f, 1, 0f);
    public Transform? mh_trans;

    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    // A way around the party, not part of what the child made: keepsakes leave it out.
    protected override void Awake() => GameObject.Overlay = true;

    protected void InitButton()
    {
        mh_trans = Transform;
        SetCollider(false);
    }

    public void f_ActivButton() => StartRoutine(nameof(IEActivButton));
    public void f_DiactivButton() => _leaving = StartRoutine(nameof(IEDiactivButton));

    // The slide out that is under way, if any: a slide in that ends meanwhile leaves the collider off,
    // or the button could be pressed while it moves away.
    private Routine? _leaving;

    protected virtual void OnShown() { }

    private IEnumerator IEActivButton()
    {
        yield return Loop.Rise(World, 1f, t => SetX(ac_moveButton.Evaluate(t)));
        if (_leaving is { IsDone: false }) yield break;
        SetCollider(true);
        OnShown();
    }

    private IEnumerator IEDiactivButton()
    {
        SetCollider(false);
        yield return Loop.Fall(World, 1f, t => SetX(ac_moveButton.Evaluate(t)));
    }

    private void SetX(float x) => Transform.LocalPosition = Transform.LocalPosition with { X = x };

    /// <summary>The pulse of a button that waits to be pressed: 1.5 s of rest, a swell to 1.2 times its size and back, again and again.</summary>
    protected IEnumerator IEScale()
    {
        yield return Wait.Seconds(1.5f);
        yield return Loop.PingPong(World, 0.7f, SetScale, 1f, 1.2f, Loop.Peak.FromTop);
        Transform.LocalScale = new(1, 1, 1);
        StartRoutine(nameof(IEScale));
    }

    private void SetScale(float s) => Transform.LocalScale = new(s, s, 1);

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
