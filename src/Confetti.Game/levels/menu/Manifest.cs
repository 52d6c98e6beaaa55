/*
 * Hands the base class what the start menu consists of: its level type, the delegate that builds
 * its scene and the scripted run that presses play.
 */
namespace Confetti.Game.Levels.Menu;

/// <summary>The start menu: play, the two store buttons and quit, over the party room.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Start), w => MenuAuthoring.Build(w), MenuAutoplay.Play, "Saund/BG/BG_0", "Menu")
{
    /// <summary>
    /// Keys are shared constants, so renaming AlbumFirstKey changes both this entry and the lookup
    /// in MenuAutoplay.Play.
    /// </summary>
    public override IReadOnlyList<RoomSetting> Settings { get; } =
    [
        new(C_MG_Start.HideQuitKey, SettingKind.Bool, "hide"),
        new(C_MG_Start.HideStoreButtonsKey, SettingKind.Bool, "no"),
        new(C_MG_Start.GateKey, SettingKind.Bool, "locked"),
        new(C_MG_Start.HideAlbumKey, SettingKind.Bool, "nope"),
        new(MenuAutoplay.AlbumFirstKey, SettingKind.Bool, "first"),
        new(C_Button_Rate.SettingKey, SettingKind.Link, "http://example.org/"),
        new(C_Button_Plenko.SettingKey, SettingKind.Link, "javascript:alert(1)"),
    ];

    public override IReadOnlyList<EffectSound> Sounds => MenuSounds.All;
}
