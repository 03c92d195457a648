/*
 * Checks the game's built-in pictures by reading their pixels: size, transparency, colour, order,
 * names and caching. The theories carry a group's name, which GroupPictures turns into the
 * pictures to test, so one test body serves several groups. MeanDifference measures how far apart
 * two pictures are, and OpaqueExtent how much of its box a flag fills. The tests only read the
 * shared static Pictures members, so they need no set order among themselves.
 */
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;

namespace Ironvale.Game.Tests.Content;

public class PicturesTests
{
    /// <summary>
    /// Each row gives a group name, the fewest pictures allowed and the exact size. The count is a
    /// lower bound, so a group may grow without a change here, while one picture of another size
    /// fails. The name must be one that GroupPictures knows.
    /// </summary>
    public static TheoryData<string, int, int, int> Groups => new()
    {
        { "CountryFlags", 24, 96, 64 },
        { "LanguageFlags", 8, 96, 64 },
        { "PlayerIcons", 8, 128, 128 },
        { "Environments", 7, 320, 180 },
        { "Icons", 22, 64, 64 },
        { "WeaponSilhouettes", 10, 256, 96 },
        { "MenuBackdrop", 1, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Group_HasEnoughPicturesOfTheListedSize(string group, int minimumCount, int width, int height)
    {
        var pictures = GroupPictures(group);

        Assert.True(pictures.Count >= minimumCount, $"{group} has {pictures.Count} pictures");
        Assert.All(pictures, p => Assert.Equal((width, height), (p.Width, p.Height)));
    }

    [Fact]
    public void All_EveryPictureIsVisibleAndNotOneFlatColour()
    {
        Assert.All(Pictures.All(), p =>
        {
            Assert.Contains(p.Pixels, c => c.A > 0);
            // Distinct yields colours as it finds them, so the check stops at the second colour
            // and a picture passes with just two.
            Assert.True(p.Pixels.Distinct().Skip(1).Any(), $"{p.Name} is a single flat colour");
            Assert.Equal(p.Width * p.Height, p.Pixels.Length);
        });
    }

    [Fact]
    public void All_CoversEveryGroupWithUniqueNames()
    {
        var all = Pictures.All().ToList();
        // PanelFrame belongs to none of the named groups and is appended by hand. The check runs
        // one way: whatever is listed here must be in All(), but All() may hold further pictures.
        var expected = new[] { "CountryFlags", "LanguageFlags", "PlayerIcons", "Environments", "Icons", "WeaponSilhouettes", "MenuBackdrop" }
            .SelectMany(GroupPictures).Append(Pictures.PanelFrame);

        Assert.Equal(all.Count, all.Select(p => p.Name).Distinct().Count());
        Assert.All(expected, p => Assert.Contains(p, all));
    }

    [Fact]
    public void Pictures_AreDrawnOnceAndCached()
    {
        Assert.Same(Pictures.Lock, Pictures.Lock);
        Assert.Same(Pictures.CountryFlags[0].Flag, Pictures.CountryFlags[0].Flag);
        // Single also fails if two pictures in All() share the backdrop's name, so this covers
        // both the lookup and the cached instance.
        Assert.Same(Pictures.MenuBackdrop, Pictures.All().Single(p => p.Name == Pictures.MenuBackdrop.Name));
    }

    [Fact]
    public async Task PreloadAsync_RacingWithAll_DrawsEachPictureOnce()
    {
        var preload = Pictures.PreloadAsync();
        // The list is built on a pool thread while the preload may still be running, then compared
        // item by item, in order, with one taken after the preload has ended.
        var meanwhile = await Task.Run(() => Pictures.All().ToList());
        await preload;

        Assert.Equal(meanwhile, Pictures.All());
    }

    [Fact]
    public void CountryFlags_HaveUniqueNamesAndIncludeTheMainCountries()
    {
        var names = Pictures.CountryFlags.Select(f => f.Country).ToList();
        string[] required =
        [
            "United States", "United Kingdom", "Germany", "France", "Italy", "Spain", "Brazil", "Canada", "Japan", "South Korea",
            "India", "Pakistan", "Turkey", "Russia", "China", "Mexico", "Argentina", "Australia", "Sweden", "Norway", "Poland",
            "Netherlands", "Egypt", "Nigeria", "Indonesia", "Saudi Arabia", "South Africa",
        ];

        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(required, r => Assert.Contains(r, names));
    }

    [Fact]
    public void CountryFlags_IndexElevenIsACompleteFlag()
    {
        // The position is what counts here: a flag inserted earlier in the list would move this
        // one and fail the test, even though the country is still present.
        var (country, flag) = Pictures.CountryFlags[11];

        Assert.Equal("Pakistan", country);
        // A 96 by 64 flag has 6144 pixels, so more than 95 percent means at least 5837 fully
        // opaque ones. That leaves room for cut corners but not for a flag narrower than its box.
        var opaque = flag.Pixels.Count(c => c.A == 255) / (float)flag.Pixels.Length;
        Assert.True(opaque > 0.95f, $"only {opaque:P0} of the default flag is opaque");
        Assert.Equal(255, flag.GetPixel(48, 32).A);
    }

    /// <summary>
    /// A flag is scaled until it meets one side of the 96 by 64 box, and the other side follows
    /// from its proportions. Germany at 5:3 fills the width and gets 96 / 5 * 3 = 57.6, rounded to
    /// 58 rows; Norway at 11:8 fills the height and gets 64 / 8 * 11 = 88 columns.
    /// </summary>
    [Theory]
    [InlineData("Japan", 96, 64)]
    [InlineData("United States", 96, 51)]
    [InlineData("United Kingdom", 96, 48)]
    [InlineData("Germany", 96, 58)]
    [InlineData("Switzerland", 64, 64)]
    [InlineData("Norway", 88, 64)]
    [InlineData("Belgium", 74, 64)]
    public void CountryFlags_KeepTheirProportionsInsideTheBox(string country, int width, int height)
    {
        var flag = Pictures.CountryFlags.Single(f => f.Country == country).Flag;

        var (w, h) = OpaqueExtent(flag);

        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void CountryFlags_AreDistinctPictures()
    {
        var flags = Pictures.CountryFlags.Select(f => f.Flag).ToList();

        for (var i = 0; i < flags.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a flag with itself, which would
            // give a difference of 0 and fail.
            for (var j = i + 1; j < flags.Count; j++)
            {
                Assert.True(MeanDifference(flags[i], flags[j]) > 8, $"{flags[i].Name} looks like {flags[j].Name}");
            }
        }
    }

    [Fact]
    public void LanguageFlags_AreTheEightLanguagesInOrder()
    {
        string[] expected = ["English", "Español", "Français", "Deutsch", "Português", "Italiano", "Türkçe", "Bahasa"];

        Assert.Equal(expected, Pictures.LanguageFlags.Select(f => f.LanguageName));
    }

    [Fact]
    public void Icons_MatchTheirNamesAndNamedProperties()
    {
        // The order of this list is part of the test, because it is compared with Pictures.Icons
        // position by position. A new icon has to be entered here at the same place as in Icons
        // and IconNames.
        Picture[] named =
        [
            Pictures.Lock, Pictures.Check, Pictures.CheckEmpty, Pictures.Coin, Pictures.Star, Pictures.Gear, Pictures.Home,
            Pictures.Back, Pictures.Trophy, Pictures.Profile, Pictures.Power, Pictures.Play, Pictures.Gift, Pictures.Weapon,
            Pictures.Globe, Pictures.Music, Pictures.Speaker, Pictures.Crosshair, Pictures.Solo, Pictures.Team,
            Pictures.FreeForAll, Pictures.Close,
        ];

        Assert.Equal(named, Pictures.Icons);
        Assert.Equal(Pictures.IconNames.Select(n => "Icon." + n), Pictures.Icons.Select(i => i.Name));
    }

    public static TheoryData<string> CornerCleanGroups => new() { "Icons", "PlayerIcons", "WeaponSilhouettes" };

    [Theory]
    [MemberData(nameof(CornerCleanGroups))]
    public void Group_HasTransparentCorners(string group)
    {
        Assert.All(GroupPictures(group), p =>
        {
            // Each pair is the top left pixel of a 3 by 3 block in one corner. In a 64 pixel wide
            // icon the right-hand blocks start at 61 and cover columns 61 to 63.
            foreach (var (x, y) in new[] { (0, 0), (p.Width - 3, 0), (0, p.Height - 3), (p.Width - 3, p.Height - 3) })
            {
                for (var dy = 0; dy < 3; dy++)
                {
                    for (var dx = 0; dx < 3; dx++)
                    {
                        Assert.True(p.GetPixel(x + dx, y + dy).A == 0, $"{p.Name} corner pixel ({x + dx},{y + dy}) is painted");
                    }
                }
            }
        });
    }

    [Theory]
    [InlineData("Icons")]
    [InlineData("WeaponSilhouettes")]
    public void TintablePictures_AreWhiteOnTransparent(string group)
    {
        // The coin carries its own colour, checked in Coin_IsGold, so it is left out of the
        // white-only rule. For the silhouettes the filter removes nothing.
        var tintable = GroupPictures(group).Where(p => p != Pictures.Coin);

        Assert.All(tintable, p =>
        {
            // Only pixels with some alpha are held to white; the colour stored in a fully
            // transparent pixel doesn't matter.
            Assert.All(p.Pixels.Where(c => c.A > 0), c => Assert.Equal((255, 255, 255), (c.R, c.G, c.B)));
            // The integer division sets the floor at a twentieth of the area: a 64 by 64 icon has
            // 4096 pixels, so it needs more than 204 opaque ones.
            Assert.True(p.Pixels.Count(c => c.A == 255) > p.Pixels.Length / 20, $"{p.Name} is almost empty");
        });
    }

    [Fact]
    public void Coin_IsGold()
    {
        var c = Pictures.Coin.GetPixel(20, 32);

        Assert.Equal(255, c.A);
        Assert.True(c.R > c.G && c.G > c.B && c.R > 180, $"coin colour {c}");
    }

    [Fact]
    public void PlayerIcons_HaveDistinctBadgesAndPortraits()
    {
        var icons = Pictures.PlayerIcons;

        for (var i = 0; i < icons.Count; i++)
        {
            for (var j = i + 1; j < icons.Count; j++)
            {
                var a = icons[i].GetPixel(64, 8);
                var b = icons[j].GetPixel(64, 8);
                // The badge colour is sampled at one point, top centre of the 128 pixel picture.
                // The three channel differences are added up, so the distance runs from 0 to 765:
                // (200, 40, 40) against (40, 40, 200) gives 320.
                var badgeDistance = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                Assert.True(badgeDistance > 40, $"{icons[i].Name} and {icons[j].Name} share a badge colour");
                // Different badges alone would pass the check above, so the whole picture is
                // compared as well.
                Assert.True(MeanDifference(icons[i], icons[j]) > 8, $"{icons[i].Name} looks like {icons[j].Name}");
            }
        }
    }

    [Fact]
    public void Environments_LineUpWithNamesAndOneSentenceDescriptions()
    {
        string[] names = ["Dust Outpost", "Frost Ridge", "Harbor Yard", "Jungle Ruins", "Night City", "Red Canyon", "Old Factory"];

        Assert.Equal(names, Pictures.EnvironmentNames);
        // Names, pictures and descriptions are separate lists matched by index. Reordering one of
        // them alone would put a scene under the wrong title.
        Assert.Equal(names.Select(n => "Environment." + n), Pictures.Environments.Select(p => p.Name));
        Assert.Equal(names.Length, Pictures.EnvironmentDescriptions.Count);
        Assert.All(Pictures.EnvironmentDescriptions, d =>
        {
            Assert.InRange(d.Length, 20, 120);
            Assert.EndsWith(".", d, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Environments_AreOpaqueAndDistinct()
    {
        var scenes = Pictures.Environments;

        Assert.All(scenes, s => Assert.All(s.Pixels, c => Assert.Equal(255, c.A)));
        for (var i = 0; i < scenes.Count; i++)
        {
            for (var j = i + 1; j < scenes.Count; j++)
            {
                // The threshold is higher than the 8 used for flags and player icons, so two
                // scenes must differ more strongly to count as distinct.
                Assert.True(MeanDifference(scenes[i], scenes[j]) > 20, $"{scenes[i].Name} looks like {scenes[j].Name}");
            }
        }
    }

    [Fact]
    public void WeaponSilhouettes_FollowTheWeaponNames()
    {
        Assert.Equal(10, Pictures.WeaponNames.Count);
        Assert.Equal(Pictures.WeaponNames.Select(n => "Weapon." + n), Pictures.WeaponSilhouettes.Select(p => p.Name));
    }

    [Fact]
    public void MenuBackdrop_IsOpaqueAndDarkEnoughForLightText()
    {
        var backdrop = Pictures.MenuBackdrop;

        Assert.All(backdrop.Pixels, c => Assert.Equal(255, c.A));
        // These are the Rec. 709 luminance weights, applied directly to the stored channel values.
        // They add up to 1, so the average stays on the 0 to 255 scale: a flat grey of 50 gives
        // 50.
        var luminance = backdrop.Pixels.Average(c => (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B));
        Assert.InRange(luminance, 5, 70);
        // The average alone would accept an evenly dim picture; at least one pixel with strong red
        // is needed too.
        Assert.True(backdrop.Pixels.Max(c => c.R) > 200, "no bright accents such as lamps or beams");
    }

    [Fact]
    public void PanelFrame_HasAnOpaqueBorderAndTranslucentMiddle()
    {
        var frame = Pictures.PanelFrame;

        Assert.Equal(0, frame.GetPixel(0, 0).A);
        Assert.True(frame.GetPixel(frame.Width / 2, 1).A > 200);
        // The upper bound of 254 is what makes the middle translucent, since 255 would be fully
        // opaque.
        Assert.InRange(frame.GetPixel(frame.Width / 2, frame.Height / 2).A, 120, 254);
        // The left and right borders together must be narrower than the frame, or no middle would
        // be left between them.
        Assert.True(Pictures.PanelFrameBorder * 2 < frame.Width);
    }

    /// <summary>
    /// Maps the group names used in the theory data to pictures. The flag groups are stripped of
    /// their country or language, and the single backdrop is wrapped in a list so that callers can
    /// treat every group alike. An unknown name throws, so a misspelt row fails instead of testing
    /// nothing.
    /// </summary>
    private static IReadOnlyList<Picture> GroupPictures(string group) => group switch
    {
        "CountryFlags" => Pictures.CountryFlags.Select(f => f.Flag).ToList(),
        "LanguageFlags" => Pictures.LanguageFlags.Select(f => f.Flag).ToList(),
        "PlayerIcons" => Pictures.PlayerIcons,
        "Environments" => Pictures.Environments,
        "Icons" => Pictures.Icons,
        "WeaponSilhouettes" => Pictures.WeaponSilhouettes,
        "MenuBackdrop" => [Pictures.MenuBackdrop],
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, null),
    };

    /// <summary>
    /// Counts pixels that are more than half opaque along the middle row and the middle column. The
    /// count equals the visible width and height only while those two lines have no gaps, as is the
    /// case for a solid flag.
    /// </summary>
    private static (int Width, int Height) OpaqueExtent(Picture p)
    {
        // Rows and columns through the middle avoid the rounded corners.
        var w = Enumerable.Range(0, p.Width).Count(x => p.GetPixel(x, p.Height / 2).A > 127);
        var h = Enumerable.Range(0, p.Height).Count(y => p.GetPixel(p.Width / 2, y).A > 127);
        return (w, h);
    }

    /// <summary>
    /// Averages the absolute differences of the four channels over all pixels, giving 0 for equal
    /// pictures and 255 at most. Opaque black against opaque white gives (255 + 255 + 255 + 0) / 4
    /// = 191.25. Pixels are paired by index, so both pictures must have the same dimensions for the
    /// result to mean anything.
    /// </summary>
    private static double MeanDifference(Picture a, Picture b)
    {
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            var x = a.Pixels[i];
            var y = b.Pixels[i];
            sum += (Math.Abs(x.R - y.R) + Math.Abs(x.G - y.G) + Math.Abs(x.B - y.B) + Math.Abs(x.A - y.A)) / 4.0;
        }

        return sum / a.Pixels.Length;
    }
}
