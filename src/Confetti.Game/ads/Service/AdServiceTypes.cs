namespace AdsPlugin.AdMobAds;

/// <summary>Options applied to every request of the session; only the test devices matter here.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; } = new();
}

/// <summary>An advert request. The house service targets nothing, so it carries nothing.</summary>
public sealed class AdRequest
{
}

/// <summary>What the start-up callback receives; the game does not read it.</summary>
public sealed class InitializationStatus
{
    public override string ToString() => "HouseAdverts: ready";
}

public enum AdPosition { Bottom }

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>
    /// The anchored adaptive banner for the screen as it is now: the full width, and a height that
    /// grows with the screen (about 8 %, 32 to 90 pixels).
    /// </summary>
    public static AdSize FullWidthAnchoredAdaptive(int screenWidth, int screenHeight)
    {
        int w = Math.Max(1, screenWidth);
        int h = Math.Clamp((int)MathF.Round(Math.Max(1, screenHeight) * 0.08f), 32, 90);
        return new AdSize(w, Math.Min(h, Math.Max(1, screenHeight)));
    }
}

/// <summary>Why a request or a show failed.</summary>
public class AdError
{
    public AdError(int code, string message) { Code = code; Message = message; }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;
    public override string ToString() => $"Code {Code}: {Message}";

    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int ShowFailed = 4;
}

/// <summary>A failed load; the same as any error here.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>Which house advert answered a request.</summary>
public sealed class ResponseInfo
{
    public ResponseInfo(string adUnitId, string creative) { AdUnitId = adUnitId; Creative = creative; }

    public string AdUnitId { get; }
    public string Creative { get; }

    public override string ToString() => $"{{ adapter: HouseAdverts, creative: {Creative} }}";
}
