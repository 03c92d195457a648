using Ironvale.Engine.Hosts;
using Ironvale.Game.Save;

namespace Ironvale.Game.Tests;

public sealed class SavedDefaultsTests
{
    private static HeadlessHost Start(Action<Ironvale.Engine.Save.SaveStore>? before = null, bool cleared = false, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        before?.Invoke(host.Save);
        host.World.Scenes.Register("Boot", s => s.Create("Stats").Add<GameplayStatistic>(g => g.isCleared = cleared));
        host.LoadScene("Boot");
        return host;
    }

    [Theory]
    [InlineData("haveCoins", 1000)]
    [InlineData("playerIconID", 3)]
    [InlineData("SelectedFlagID", 11)]
    [InlineData("Pistol_1", 1)]
    [InlineData("Carbin", 1)]
    [InlineData("CQ16", 0)]
    [InlineData("RPG", 0)]
    [InlineData("isEnv_1", 1)]
    [InlineData("isEnv_3", 1)]
    [InlineData("isEnv_4", 0)]
    [InlineData("Env_1", 1)]
    [InlineData("Env_5", 1)]
    [InlineData("Env_6", 0)]
    [InlineData("Env_7", 0)]
    [InlineData("isEnv_2_Sq", 1)]
    [InlineData("isEnv_5_Sq", 0)]
    [InlineData("GrenadeCounter", 3)]
    [InlineData("PlayerKillRank", 100)]
    [InlineData("isTDMPlayed", 0)]
    [InlineData("v1.0", 1)]
    public void FreshInstall_WritesTheIntDefaults(string key, int expected)
    {
        using var host = Start();
        Assert.Equal(expected, host.Save.GetInt(key));
    }

    [Theory]
    [InlineData("music", 0.6f)]
    [InlineData("sound", 0.5f)]
    [InlineData("sensitivity", 3.5f)]
    public void FreshInstall_WritesTheFloatDefaults(string key, float expected)
    {
        using var host = Start();
        Assert.Equal(expected, host.Save.GetFloat(key));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void FreshInstall_NamesThePlayerWithANumberInRange(int seed)
    {
        using var host = Start(seed: seed);
        var name = host.Save.GetString("PlayerName");
        Assert.StartsWith("Player", name, StringComparison.Ordinal);
        var number = int.Parse(name["Player".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(number, 111, 1235455);
        Assert.True(host.World.Log.Contains("Reset"));
    }

    [Fact]
    public void SecondStart_KeepsEveryKey_EvenWithNoCoinsLeft()
    {
        using var host = Start(s =>
        {
            s.SetInt("v1.0", 1);
            s.SetInt("haveCoins", 0);
            s.SetString("PlayerName", "Ranger");
        });
        Assert.Equal(0, host.Save.GetInt("haveCoins"));
        Assert.Equal("Ranger", host.Save.GetString("PlayerName"));
        Assert.Equal(0, host.Save.GetInt("Env_1"));
        Assert.False(host.World.Log.Contains("Reset"));
    }

    [Fact]
    public void Cleared_WipesProgressAndWritesTheDefaultsAgain()
    {
        using var host = Start(s =>
        {
            s.SetInt("v1.0", 1);
            s.SetInt("haveCoins", 12);
            s.SetInt("Env_1", 9);
            s.SetInt("languageID", 4);
            s.SetString("PlayerName", "Ranger");
        }, cleared: true);
        Assert.Equal(1000, host.Save.GetInt("haveCoins"));
        Assert.Equal(1, host.Save.GetInt("Env_1"));
        Assert.False(host.Save.HasKey("languageID"));
        Assert.NotEqual("Ranger", host.Save.GetString("PlayerName"));
    }

    [Fact]
    public void Defaults_AreWrittenInOrder_WithTheMarkerLast()
    {
        var keys = GameplayStatistic.Defaults(new Random(3)).Select(d => d.Key).ToList();
        Assert.Equal("sensitivity", keys[0]);
        Assert.DoesNotContain("v1.0", keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.True(keys.IndexOf("haveCoins") < keys.IndexOf("Env_1"));
        Assert.True(keys.IndexOf("Pistol_1") < keys.IndexOf("CQ16"));
        Assert.Equal("isTDMPlayed", keys[^1]);
    }
}
