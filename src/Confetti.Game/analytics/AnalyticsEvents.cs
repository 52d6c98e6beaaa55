namespace Confetti.Game;

/// <summary>One analytics provider as the controller sees it.</summary>
public abstract class AnalyticsEvents : Component
{
    public virtual bool Ready() => false;
    public virtual void Initialize() { }
    public virtual void LogEvent(string eventName, IDictionary<string, object?>? parameters = null) { }
}
