namespace Confetti.Game.Levels.Final;

/// <summary>
/// The finale's hint: while candles burn, a child who waits is shown a pulse on a flame to tap. Popping
/// balloons is fun but not what the finale waits for, so only a flame is a useful press.
/// </summary>
public sealed class FinalHint : RoomHint
{
    // The flames as last seen: a tapped flame has left the cake's list by the time the press is judged.
    private readonly List<GameObject> _flames = new();

    protected override HintAim? Aim()
    {
        _flames.Clear();
        if (PartyMemory.Of(World)?.Cake?.Flames is { } flames) _flames.AddRange(flames);
        foreach (var flame in _flames)
        {
            if (flame == null || !flame.ActiveInHierarchy || flame.GetComponent<BoxCollider>() is not { Enabled: true } box) continue;
            // on the flame itself (its collider sits a little above its foot)
            return HintAim.TapAt(Spot(flame.Transform) + new Vector2(box.Center.X, box.Center.Y));
        }
        return null;
    }

    protected override bool Useful(GameObject pressed) => _flames.Contains(pressed);
}
