namespace AdsPlugin;

/// <summary>The advert part of the party scene: the facade's object, kept for the whole run.</summary>
public static class AdsAuthoring
{
    public static void Build(World world)
    {
        var go = new GameObject("AdsPlugin", world) { DontDestroyOnLoad = true };
        go.AddComponent<AdsPlugin>();
    }
}
