namespace Confetti.Game;

/// <summary>
/// How the party is played for hands that cannot hold a press while they move: with tap to carry on, a tap
/// picks up what a press would have picked up, it follows the pointer, and the next tap lets it go. The
/// pointer does the carrying (<see cref="PointerInput.TapToCarry"/>); each thing that can be picked up or
/// painted with says so with <see cref="PointerInput.CarryOnTap"/> when a press takes it.
/// </summary>
public static class Access
{
    public const string TapToCarryKey = "Access:TapToCarry";

    /// <summary>Sets the pointer from the settings (each scene build: the settings may have changed in a test).</summary>
    public static void Apply(World world)
    {
        bool on;
        try { on = world.Settings.GetBool(TapToCarryKey, false); }
        catch (SettingsException) { on = false; } // checked at start-up; a value that slipped past reads as off
        world.Input.TapToCarry = on;
    }
}
