/*
 * Boots a 5 by 5 board with house advertisements, resizes the window to each size supplied by
 * ScreenFitTests.Windows, and reads the resulting screen rectangles. The banner is checked first,
 * against the window edges, the board and the play controls. The interstitial and then the
 * rewarded video follow through the one overlay they share, so the first must be closed and
 * reported gone before the second is shown. ScreenFitTests.Check adds its findings to a list that
 * has to stay empty.
 */
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Platform.HouseAds;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Tests.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Economy;

/// <summary>The banner keeps to its band and the full-screen ads fit, in every window from the smallest to full HD.</summary>
public class AdLayoutTests
{
    [Theory]
    [MemberData(nameof(ScreenFitTests.Windows), MemberType = typeof(ScreenFitTests))]
    public void TheBannerCoversNothingAndTheFullScreenAdsFit(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5, ads: new HouseAdOptions { InitializeSeconds = 0.1f, LoadSeconds = 0.1f, InterstitialCloseDelay = 0.5f });
        var ads = host.Get<AdMgr>();
        var layers = host.Ads.Layers!;
        // All three ads must have arrived before the resize, because the later steps show them
        // without waiting again.
        host.StepUntil(() => ads.IsRewardsVideoReady && ads._interstitial is not null && layers.Banner.Creative is not null);
        host.World.Screen.Resize(width, height);
        // Layout needs frames to follow the new size; rectangles read right after Resize could
        // still belong to the old one.
        host.Frames(2);
        var window = new Rect(0, 0, width, height);

        var banner = layers.Banner.Panel!.rectTransform.screenRect;
        Assert.True(banner.xMin >= 0 && banner.yMin >= 0 && banner.xMax <= width && banner.yMax <= height, $"the banner {banner} leaves the window");
        var play = host.Get<MenuMgr>().GamePlayMenuScript!;
        var covered = new List<(string, Rect)>
        {
            ("the board", host.Get<GameBoardMgr>().GameBoardPanel!.parentRect!.screenRect),
            ("the play controls", play.GetComponent<RectTransform>()!.screenRect),
        };
        // Buttons are added one by one, since a child's rectangle may reach outside its parent's.
        covered.AddRange(play.GetComponentsInChildren<Button>().Select(b => (b.name, b.GetComponent<RectTransform>()!.screenRect)));
        foreach (var (name, rect) in covered)
            Assert.False(banner.Overlaps(rect), $"at {width}x{height} the banner {banner} covers {name} {rect}");
        // One list serves the three checks; each assert demands that it is empty, so no finding
        // carries over to the next ad.
        var problems = new List<string>();
        ScreenFitTests.Check(host, layers.Banner.Panel.rectTransform, window, problems);
        Assert.True(problems.Count == 0, $"banner at {width}x{height}: " + string.Join("; ", problems));

        ads.ShowInterstitialAds();
        host.Frames(2);
        ScreenFitTests.Check(host, layers.Overlay.Root!.GetComponent<RectTransform>()!, window, problems);
        Assert.True(problems.Count == 0, $"interstitial at {width}x{height}: " + string.Join("; ", problems));
        // 0.6 s outlasts the close delay of 0.5 s set in the options.
        host.RunFor(0.6f);
        layers.Overlay.Close();
        host.StepUntil(() => !ads.IsFullScreenAdShowing);

        ads.ShowRewardsVideo();
        host.Frames(2);
        ScreenFitTests.Check(host, layers.Overlay.Root!.GetComponent<RectTransform>()!, window, problems);
        Assert.True(problems.Count == 0, $"video at {width}x{height}: " + string.Join("; ", problems));
        AssertApart(layers.Overlay, width, height);
    }

    // The video's parts lie one below the other, none over another, and its picture keeps some height.
    private static void AssertApart(HouseAdOverlay overlay, int width, int height)
    {
        // The order matters for the height check below, which takes the picture by its index, 1.
        var parts = new (string Name, Rect Rect)[]
        {
            ("close", overlay.CloseButton!.GetComponent<RectTransform>()!.screenRect),
            ("picture", overlay.Art!.GetComponent<RectTransform>()!.screenRect),
            ("headline", overlay.Headline!.rectTransform.screenRect),
            ("line", overlay.Line!.rectTransform.screenRect),
            ("countdown", overlay.Countdown!.rectTransform.screenRect),
            ("progress", overlay.ProgressFill!.parentRect!.screenRect),
            ("note", overlay.Note!.rectTransform.screenRect),
        };
        // Starting j at i + 1 compares each pair once and no part with itself: seven parts give 21
        // pairs.
        for (int i = 0; i < parts.Length; i++)
        for (int j = i + 1; j < parts.Length; j++)
            Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"at {width}x{height} the video's {parts[i].Name} {parts[i].Rect} lies over its {parts[j].Name} {parts[j].Rect}");
        Assert.True(parts[1].Rect.height >= 40f, $"at {width}x{height} the video's picture is {parts[1].Rect.height} px high");
    }
}
