namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// The cake with everything placed on it. It stands in the decorating room, keeps the flames of its
/// candles, and goes on to the finale, where the flames are lit and blown out one by one.
/// </summary>
public sealed class C_Cake : C_Current<C_Cake>
{
    public static readonly Vector3 DecorPlace = new(0.02f, 0, -8);
    public static readonly Vector3 FinalPlace = new(0, -0.17f, -8);

    /// <summary>0: its place in the decorating room; 1: its place in the finale.</summary>
    public GameObject?[] mh_parent = new GameObject?[2];
    public List<GameObject> l_fire = new();
    public Transform? mh_trans;
    /// <summary>The layers' sponge (0 top, 1 middle, 2 bottom): the colour of the dough the cake was baked from.</summary>
    public SpriteRenderer?[] ms_sponge = new SpriteRenderer?[3];

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_trans = Transform;
        if (mh_parent[0] is { } home && home != null) Transform.SetParent(home.Transform, true);
        l_fire.Clear();
        Transform.LocalPosition = DecorPlace;
        var dough = PartyMemory.Of(World)?.Dough ?? PartyMemory.PlainDough;
        foreach (var sponge in ms_sponge) if (sponge != null) sponge.Color = dough;
    }

    /// <summary>A candle was put on the cake; one moved and put down again stays listed once.</summary>
    public void f_AddCandle(GameObject fire)
    {
        if (!l_fire.Contains(fire)) l_fire.Add(fire);
    }

    public void f_RemuveCandle(GameObject fire) => l_fire.Remove(fire);

    /// <summary>The finale opens: the cake moves to the party table and its candles are lit.</summary>
    public void f_FinalLevel()
    {
        mh_trans = Transform;
        C_Particle.f_NextLevel();
        if (mh_parent[1] is { } party && party != null) Transform.SetParent(party.Transform, true);
        Transform.LocalPosition = FinalPlace;
        // A flame destroyed elsewhere is no candle to blow out.
        l_fire.RemoveAll(f => f == null);
        if (l_fire.Count == 0)
        {
            CandlesOut();
            C_Particle.f_NextLevel();
            return;
        }
        foreach (var fire in l_fire)
        {
            fire.SetActive(true);
            fire.GetComponent<C_Fire>()?.f_StartGame();
        }
    }

    /// <summary>A flame was blown out; the last one starts the celebration, once.</summary>
    public void f_DelitedFier(GameObject fire)
    {
        if (!l_fire.Remove(fire) || l_fire.Count > 0) return;
        CandlesOut();
        C_Particle.f_NextLevel();
    }

    // The finale's celebration: the finale says in the party's memory what it is.
    private void CandlesOut() => PartyMemory.Of(World)?.CandlesOut?.Invoke();
}

/// <summary>The cake as the finale sees it, through the party's memory.</summary>
internal sealed class PartyCake(C_Cake cake) : IPartyCake
{
    public void SetFinalePlace(GameObject place) => cake.mh_parent[1] = place;

    public void f_FinalLevel()
    {
        // The cake has its current instance from the decorating room; a party started in the finale
        // directly still finds it.
        if (C_Cake.mc_this == null) cake.f_Init();
        C_Cake.mc_this?.f_FinalLevel();
    }

    public IReadOnlyList<GameObject> Flames => C_Cake.mc_this?.l_fire ?? (IReadOnlyList<GameObject>)[];
}
