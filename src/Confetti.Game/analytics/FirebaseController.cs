using System.Globalization;
using Confetti.Game.Analytics;

namespace Confetti.Game;

/// <summary>Forwards events to the analytics service once its readiness check has said it is available.</summary>
public sealed class FirebaseController : AnalyticsEvents
{
    // Written by the readiness answer, read by the controller.
    private volatile bool init;

    public override bool Ready() => init;

    public override void Initialize() => init = false;

    protected override void Start()
    {
        var service = AnalyticsService.For(World);
        service.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                _ = service.DefaultInstance;
                init = true;
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            }
        });
    }

    public override void LogEvent(string eventName, IDictionary<string, object?>? parameters = null)
    {
        var service = AnalyticsService.For(World);
        if (parameters is not null)
        {
            var list = new List<Parameter>();
            foreach (var (key, value) in parameters) list.Add(new Parameter(key, TextOf(value)));
            service.LogEvent(eventName, list.ToArray());
        }
        else
        {
            service.LogEvent(eventName);
        }
        Log.Info("Firebase event: " + eventName);
    }

    /// <summary>The text a value is sent as: invariant culture, so 1.5 is never "1,5".</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
