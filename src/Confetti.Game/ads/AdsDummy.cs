namespace AdsPlugin;

/// <summary>
/// A stand-in advert effect: the screen fades to black in <see cref="time"/> seconds, <c>adShow</c> runs,
/// the screen fades back with <c>adHide</c> called half-way, and the image hides. Nothing in the game
/// starts it; it is there for trying advert timing without an advert service.
/// </summary>
public sealed class AdsDummy : Component
{
    public SpriteRenderer? adsDummyImage;
    public float time = 0.5f;
    public Color startColor;
    public Color endColor;
    public bool go;
    public float t;
    public bool destroy;
    public Action? adShow;
    public Action? adHide;
    public bool hideAction;

    public void StartDummy(Action? adShow, Action? adHide)
    {
        if (adsDummyImage) adsDummyImage!.GameObject.SetActive(true);
        startColor = new Color(0, 0, 0, 0);
        endColor = new Color(0, 0, 0, 1);
        if (adsDummyImage) adsDummyImage!.Color = new Color(0, 0, 0, 0);
        t = 0;
        go = true;
        destroy = false;
        hideAction = false;
        this.adShow = adShow;
        this.adHide = adHide;
    }

    protected override void Update()
    {
        if (!go) return;
        if (adsDummyImage) adsDummyImage!.Color = Color.Lerp(startColor, endColor, Math.Clamp(t, 0f, 1f));
        // A zero or negative fade time means "at once", not a division by zero.
        t += World.Time.DeltaTime / MathF.Max(time, 1e-4f);

        if (t >= 0.5f && destroy && !hideAction)
        {
            adHide?.Invoke();
            hideAction = true;
        }
        if (t < 1f) return;
        if (destroy)
        {
            if (adsDummyImage) adsDummyImage!.GameObject.SetActive(false);
            go = false;
        }
        else
        {
            adShow?.Invoke();
            t = 0;
            (startColor, endColor) = (endColor, startColor);
            destroy = true;
        }
    }
}
