using System.Collections;
using AdsPlugin.AdMobAds;
using Confetti.Engine;

namespace Confetti.AppTests;

public class AdsSettingsFileTests
{
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, "appsettings.json");

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--no-ads" }, false)]
    [InlineData(new[] { "--set", "Ads:Enabled=false" }, false)]
    public void The_shipped_settings_are_well_formed_and_no_ads_turns_the_service_off(string[] args, bool enabled)
    {
        var lines = new List<string>();
        var logCapture = Log.Capture((level, line) => lines.Add($"{level}: {line}"));
        try
        {
            var settings = AppSettings.Load(ShippedFile, new Hashtable(), OptionTable.Parse(args).SettingOverrides);
            var options = AdServiceOptions.Read(settings);
            AdUnitIds.Read(settings);

            Assert.Equal(enabled, options.Enabled);
            Assert.Equal((0.5f, 1f, 0f, 2f), (options.LatencySeconds, options.FillRate, options.FailureRate, options.CloseDelaySeconds));
            Assert.Empty(lines);
        }
        finally { logCapture.Dispose(); }
    }
}
