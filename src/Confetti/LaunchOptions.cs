namespace Confetti;

/// <summary>What the command line asked for, before settings are merged in.</summary>
internal sealed class LaunchOptions
{
    public bool Help { get; set; }
    public bool Fullscreen { get; set; }
    public bool Mute { get; set; }
    public bool Headless { get; set; }
    public (int Width, int Height)? Window { get; set; }
    public int? Seed { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>A WAV file for the sound as it goes out (<c>--record-audio</c>).</summary>
    public string? RecordAudio { get; set; }
    public List<int> ScreenshotAt { get; } = new();
    /// <summary>Screenshots counted from a level's opening (<c>--screenshot-at L5+120</c>): headless runs only.</summary>
    public List<LevelFrame> ScreenshotAtLevel { get; } = new();
    /// <summary>Screenshots of every frame a keepsake is taken of (<c>--screenshot-at keepsakes</c>).</summary>
    public bool ScreenshotAtKeepsakes { get; set; }
    /// <summary>Settings given on the command line (<c>--set</c>, bare <c>Key=Value</c> and game options), in order: later wins.</summary>
    public List<KeyValuePair<string, string>> SettingOverrides { get; } = new();

    /// <summary>A headless run without <c>--frames</c> stops after this many frames (10 s of game time).</summary>
    public const int DefaultHeadlessFrames = 600;
    /// <summary>Headless frames allowed to an autoplayed party (30 minutes of play) before it counts as stuck.</summary>
    public const int AutoplayHeadlessFrames = 60 * 60 * 30;
}

/// <summary>Frame <see cref="Frame"/> after level <see cref="Level"/> opened (level 0: after the start).</summary>
internal readonly record struct LevelFrame(int Level, int Frame)
{
    public override string ToString() => $"L{Level}+{Frame}";
}

/// <summary>A start-up problem: printed as one line, exit code 2, and nothing is started.</summary>
internal sealed class StartupException(string message) : Exception(message);
