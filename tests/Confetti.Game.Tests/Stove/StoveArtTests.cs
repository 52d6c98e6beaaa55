/*
 * Runs the kitchen tests' shared sprite check once for each SVG in the Stove asset folder, so a
 * new picture there is covered without editing this class.
 */
using Confetti.Game.Tests.Kitchen;

namespace Confetti.Game.Tests.Stove;

public class StoveArtTests
{
    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the case order independent of file system and culture.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, "Stove"), "*.svg").Order(StringComparer.Ordinal))
            data.Add("Stove/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_sprite_loads_cleanly_in_plain_shapes_with_the_house_outline(string path) => KitchenArtAndPlayTests.LoadsCleanly(path);
}
