/*
 * Checks how the pictures folder is read out of the text of a user-dirs file, and that the folders
 * the game uses are absolute paths.
 */
namespace Confetti.Engine.Tests;

public class UserFoldersTests
{
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"\n", "/home/ann/Pictures")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/data/photos/\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)] // the home folder itself: no pictures folder
    [InlineData("XDG_PICTURES_DIR=\"photos\"", null)] // relative: not a folder to write into
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData("", null)]
    public void The_pictures_folder_is_read_from_user_dirs_like_xdg_user_dir(string text, string? expected) =>
        Assert.Equal(expected, UserFolders.PicturesFromUserDirs(text, "/home/ann"));

    [Fact]
    public void Every_folder_is_absolute_and_named_for_the_game()
    {
        foreach (var folder in new[] { UserFolders.Cache(), UserFolders.Config(), UserFolders.Data() })
        {
            Assert.True(Path.IsPathRooted(folder), folder);
            // The first letter is left out so that a folder spelt with either a capital or a small
            // c passes.
            Assert.Contains("onfetti", folder);
        }
        Assert.True(Path.IsPathRooted(UserFolders.Pictures()));
    }
}
