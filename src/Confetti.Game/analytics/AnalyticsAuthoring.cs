namespace Confetti.Game;

/// <summary>The analytics part of the party scene: one provider and the milestone controller.</summary>
public static class AnalyticsAuthoring
{
    public static void Build(World world)
    {
        var go = new GameObject("Analytics", world);
        var firebase = go.AddComponent<FirebaseController>();
        go.AddComponent(new AnalyticsController { analyticsEvents = new AnalyticsEvents?[] { firebase } });
    }
}
