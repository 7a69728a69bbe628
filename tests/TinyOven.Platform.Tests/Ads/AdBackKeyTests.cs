using TinyOven.Platform.Ads;

namespace TinyOven.Platform.Tests.Ads;

/// <summary>The back key over the ads: a full-screen card takes it, and closes only where its close button could.</summary>
public class AdBackKeyTests
{
    /// <summary>What is up, how long before the key, and whether a card is still up after it.</summary>
    public static TheoryData<string, double, bool> Cases => new()
    {
        { "interstitial", 1.0, true },
        { "interstitial", 3.1, false },
        { "rewarded", 1.0, false },
        { "debugger", 0.0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BackKey_OverACard_IsTheCards_AndClosesItOnlyWhereItCanBeClosed(string what, double after, bool stillUp)
    {
        var w = new AdWorld(AdWorld.Base with { CloseButtonDelaySeconds = 3f });
        switch (what)
        {
            case "debugger":
                w.Ads.ShowMediationDebugger();
                break;
            default:
                var format = what == "rewarded" ? AdFormat.Rewarded : AdFormat.Interstitial;
                string id = what == "rewarded" ? "r" : "i";
                w.LoadAndWait(format, id);
                w.Ads.Show(format, id);
                break;
        }
        w.Seconds(after);

        Assert.True(w.Ads.OfferBack());
        w.Frame();

        Assert.Equal(stillUp, w.Ads.ShowingFormat != null || w.Ads.IsMediationDebuggerOpen);
        Assert.DoesNotContain("rewarded reward", w.Events);
    }

    [Fact]
    public void BackKey_WithNoCardUp_IsTheGames()
    {
        var w = new AdWorld();
        w.Frame();
        Assert.False(w.Ads.OfferBack());
    }
}
