/*
 * Checks how start-up turns the shipped settings file and the command line into keepsake settings
 * and screenshot plans. Of prepares a headless plan with an empty environment and builds its
 * world, but no frame is stepped. The screenshot test stops at the plan and looks only at the
 * paths in it.
 */
using System.Collections;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>The keepsakes as the program sets them up: on, in the user's Pictures folder, unless a parent or an option says otherwise.</summary>
public class KeepsakeSettingsTests
{
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    private static Keepsakes Of(params string[] args)
    {
        var plan = Confetti.Program.Prepare(["--headless", "--frames", "1", .. args], new Hashtable(), ShippedFile);
        return Confetti.Program.CreateWorld(plan).Keepsakes;
    }

    [Fact]
    public void Keepsakes_are_on_and_go_to_the_pictures_folder_unless_told_otherwise()
    {
        var pictures = UserFolders.Pictures();
        var plain = Of();
        Assert.True(plain.Enabled);
        Assert.Equal(Path.Combine(pictures, "Confetti"), plain.Folder);
        Assert.False(Of("--no-keepsakes").Enabled);
        Assert.False(Of("--set", "Keepsakes:Enabled=false").Enabled);
        // A relative folder is joined to Pictures, so "Party" becomes Pictures/Party; a full path,
        // as below, is used as it stands.
        Assert.Equal(Path.Combine(pictures, "Party"), Of("--set", "Keepsakes:Folder=Party").Folder);
        var elsewhere = Path.Combine(Path.GetTempPath(), "kept");
        Assert.Equal(elsewhere, Of("--set", $"Keepsakes:Folder={elsewhere}").Folder);
    }

    [Fact]
    public void Screenshots_of_the_keepsakes_frames_need_a_path_and_take_the_moments_name()
    {
        // Parsing alone refuses this, because without --screenshot there is no path to build the
        // names from.
        Assert.Throws<StartupException>(() => OptionTable.Parse(["--screenshot-at", "keepsakes"]));
        var dir = Path.GetTempPath();
        var plan = Confetti.Program.Prepare(["--headless", "--screenshot", Path.Combine(dir, "moment.png"), "--screenshot-at", "keepsakes"], new Hashtable(), ShippedFile);
        Assert.Equal(Path.Combine(dir, "moment.png"), plan.ScreenshotAtKeepsakes);
        Assert.Null(plan.ScreenshotAtEnd); // only the keepsakes' frames
        // The moment's name goes between the file's stem and its extension.
        Assert.Equal(Path.Combine(dir, "moment-cake.png"), Confetti.Program.NumberedPath(plan.ScreenshotAtKeepsakes!, "cake"));
    }
}
