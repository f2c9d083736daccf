/*
 * Checks the colour rules that tile matching and the configuration rest on: when two colours count
 * as equal, which name a colour gets, what the palettes hold at the start, and how colours turn
 * into hex text. The comparison and hex tests call static helpers directly. The palette and share
 * text tests boot a game host and read its ConfigMgr, so they see the configuration as the game
 * builds it.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Core;

public class ColorModelTests
{
    [Theory]
    [InlineData(0, 0.000009f, true)]   // well inside the threshold
    [InlineData(1, 0.000009f, true)]
    [InlineData(3, 0.000009f, true)]
    [InlineData(0, 0.00001f, false)]   // the squared difference equals the threshold: not below it
    [InlineData(2, 0.00001f, false)]
    [InlineData(0, 1f / 255f, false)]  // one step of a byte channel is never the same colour
    [InlineData(3, 1f / 255f, false)]
    public void ColoursDifferingInOneChannelAreEqualOnlyBelowTheThreshold(int channel, float difference, bool expected)
    {
        // Starting from zero makes the channel difference exactly the given float: 0.000009
        // squared is 8.1e-11, below the 1e-10 that 0.00001 gives.
        var zero = new Color(0f, 0f, 0f, 0f);
        var changed = channel switch
        {
            0 => zero with { r = difference },
            1 => zero with { g = difference },
            2 => zero with { b = difference },
            _ => zero with { a = difference },
        };
        Assert.Equal(expected, ColorEquality.AreEqual(zero, changed));
        // The swapped call guards symmetry: the answer must not depend on which colour comes
        // first.
        Assert.Equal(expected, ColorEquality.AreEqual(changed, zero));
    }

    [Fact]
    public void SmallDifferencesAwayFromZeroFollowTheSameRule()
    {
        var mid = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Near 0.5 floats lie about 6e-8 apart, so the sum is rounded. The values therefore stay
        // clear of the exact threshold: 0.000009 below it, 0.00002 above.
        Assert.True(ColorEquality.AreEqual(mid, mid with { g = 0.5f + 0.000009f }));
        Assert.False(ColorEquality.AreEqual(mid, mid with { g = 0.5f + 0.00002f }));
        Assert.False(ColorEquality.AreEqual(mid, mid with { b = 0.5f + 1f / 255f }));
    }

    [Fact]
    public void ColourNameIsLookedUpInTheDefaultPaletteOnly()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        foreach (var entry in config.DefaultColorPallet)
            Assert.Equal(entry.ColorName, config.GetColorName(entry.Color));
        // This must come before the failed lookup below, which writes that very message to the
        // log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("No colorname found"));

        // A colour only a player-made palette holds is unknown, with the error line.
        var playerColor = new Color(0.123f, 0.456f, 0.789f, 1f);
        // A new list is assigned because both palette properties start out as the same list;
        // adding to it would change the default palette too.
        config.CurrentColorPallet = new List<ColorAndName> { new(playerColor, ConfigMgr.ColorNames.Red) };
        Assert.Equal(ConfigMgr.ColorNames.Unknown, config.GetColorName(playerColor));
        Assert.True(host.Log.Contains("No colorname found for this color! ", LogLevel.Error));
    }

    [Fact]
    public void EqualDefaultColoursAnswerTheFirstName()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var same = new Color(0.2f, 0.4f, 0.6f, 1f);
        config.DefaultColorPallet = new List<ColorAndName>
        {
            new(new Color(1, 1, 1, 1), ConfigMgr.ColorNames.White),
            new(same, ConfigMgr.ColorNames.Green),
            new(same, ConfigMgr.ColorNames.Blue),
        };
        Assert.Equal(ConfigMgr.ColorNames.Green, config.GetColorName(same));
    }

    [Fact]
    public void DefaultPaletteHoldsEachNameOnceInOrderAndStartsAsTheCurrentPalette()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        // The sequences are compared in order, so a missing, repeated or swapped name fails.
        Assert.Equal(
            Enum.GetValues<ConfigMgr.ColorNames>().Where(n => n != ConfigMgr.ColorNames.Unknown),
            config.DefaultColorPallet.Select(c => c.ColorName));
        Assert.Same(config.DefaultColorPallet, config.CurrentColorPallet);
    }

    [Fact]
    public void ShareTextIsCompletedOnceWhenTheConfigurationIsCreated()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var expected = Tessera.Game.Scenes.GameData.ShareText + " iOS App Store: " + config.IOS_AppUrl
                       + " , Andriod Play Store: " + config.AndriodPlayStore_AppUrl;
        Assert.Equal(expected, config.ShareText);
        Assert.Equal(expected, config.ShareAppScript!.TextToShare);

        // A new game builds a new configuration from the data: the text is not completed twice.
        host.Get<Tessera.Game.Flow.AppMgr>().LoadGameScene();
        host.Frames(3);
        // The configuration is fetched again, since the earlier variable still refers to the one
        // from before the scene was loaded.
        Assert.Equal(expected, host.Get<ConfigMgr>().ShareText);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "808080FF")] // 127.5 rounds half to even: 128
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    public void HexTextRoundTrips(float r, float g, float b, float a, string hex)
    {
        // The round trip compares hex text, not colours, because bytes lose precision: 0.5 is
        // written as 80, which reads back as 128/255, about 0.502.
        Assert.Equal(hex, ColorHex.ToHex(new Color(r, g, b, a)));
        Assert.True(ColorHex.TryParse("#" + hex, out var back));
        Assert.Equal(hex, ColorHex.ToHex(back));
    }
}
