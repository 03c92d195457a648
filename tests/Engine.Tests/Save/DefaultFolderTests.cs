/*
 * Checks how SaveStore.DefaultFolder turns a game name, a platform, an environment lookup and two
 * base folders into the save folder. Tests that pass all five in can run every platform's rule on
 * any machine, whatever its real environment holds. The last two pass the name alone and let the
 * method ask the machine for the rest.
 */
using System.Runtime.InteropServices;
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Tests.Save;

public sealed class DefaultFolderTests
{
    private const string Home = "/home/pat";
    private const string AppData = "/roaming";

    /// <summary>
    /// XDG_DATA_HOME counts on Linux when it is an absolute path. Null, empty and relative values
    /// fall back to the home folder, so "relative/dir" gives /home/pat/.local/share/Ironvale.
    /// </summary>
    [Theory]
    [InlineData("linux", "/data/xdg", "/data/xdg")]
    [InlineData("linux", null, Home + "/.local/share")]
    [InlineData("linux", "", Home + "/.local/share")]
    [InlineData("linux", "relative/dir", Home + "/.local/share")]
    [InlineData("osx", "/data/xdg", Home + "/Library/Application Support")]
    [InlineData("windows", "/data/xdg", AppData)]
    public void DefaultFolder_PicksThePlatformLocation(string os, string? xdg, string expectedParent)
    {
        var platform = os switch
        {
            "linux" => OSPlatform.Linux,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Windows,
        };

        string? folder = SaveStore.DefaultFolder(
            "Ironvale", platform, name => name == "XDG_DATA_HOME" ? xdg : null, Home, AppData);

        Assert.Equal(Path.Combine(expectedParent, "Ironvale"), folder);
    }

    // With no usable home the save must not land in a folder relative to wherever the game started.
    [Theory]
    [InlineData("linux", null)]
    [InlineData("linux", "")]
    [InlineData("linux", "relative/home")]
    [InlineData("osx", "")]
    [InlineData("windows", "")]
    public void DefaultFolder_NoAbsoluteHome_IsNone(string os, string? home)
    {
        var platform = os switch
        {
            "linux" => OSPlatform.Linux,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Windows,
        };

        // The same value serves as home and as application data, so the windows row tests an empty
        // application data folder.
        Assert.Null(SaveStore.DefaultFolder("Ironvale", platform, _ => null, home, home));
    }

    [Fact]
    public void DefaultFolder_HomeThatDoesNotExistYet_IsStillUsed()
    {
        string home = Path.Combine(Path.GetTempPath(), "no-such-home-" + Guid.NewGuid().ToString("N"));

        string? folder = SaveStore.DefaultFolder("Ironvale", OSPlatform.Linux, _ => null, home, null);

        Assert.Equal(Path.Combine(home, ".local", "share", "Ironvale"), folder);
        // Working out the path must not create anything on disk.
        Assert.False(Directory.Exists(home));
    }

    /// <summary>
    /// The backslash is refused on Linux too, where a file name could legally hold one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    public void DefaultFolder_RejectsNamesThatAreNotOneFolder(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => SaveStore.DefaultFolder(name));
    }

    [Fact]
    public void DefaultFolder_OnThisMachine_IsAnAbsolutePathEndingInTheName()
    {
        string? folder = SaveStore.DefaultFolder("Ironvale");

        Assert.NotNull(folder);
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal("Ironvale", Path.GetFileName(folder));
    }
}
