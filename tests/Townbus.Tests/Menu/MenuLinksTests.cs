/*
 * Covers the link buttons of the main screen and the free cash dialog. MenuLinks builds the
 * addresses, the recording platform keeps what would have been opened in OpenedUrls, and the tests
 * compare the two. When the platform reports no browser, the address must appear as a passing
 * notice instead.
 */
using Townbus.Game.Menu;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class MenuLinksTests
{
    [Fact]
    public void The_link_buttons_click_and_open_the_store_pages_and_the_privacy_policy()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        MenuLinks links = MenuLinks.Default;
        foreach (string button in new[] { "RateUsButton", "MoreAppsButton", "PrivacyPolicyButton" }) menu.Press(button);

        // The expected developer address swaps spaces for plus signs and nothing else, which holds
        // as long as the default name has no other character that needs escaping.
        Assert.Equal(
        [
            $"https://{links.StoreHost}/store/apps/details?id={links.PackageId}",
            $"https://{links.StoreHost}/store/apps/developer?id={links.DeveloperName.Replace(' ', '+')}",
            $"https://{links.WebSiteHost}/privacy-policy",
        ], menu.Host.OpenedUrls);
        Assert.Equal(3, menu.Audio.PlayCount);
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);
    }

    /// <summary>
    /// The name ends up as a query value, so an unescaped ampersand would cut it short at "A" and
    /// start a new parameter.
    /// </summary>
    [Theory]
    [InlineData("Townbus Games", "Townbus+Games")]
    [InlineData("A&B Studio", "A%26B+Studio")]
    [InlineData("Öz Oyun", "%C3%96z+Oyun")]
    public void The_developer_name_is_form_encoded(string developer, string encoded)
    {
        var links = MenuLinks.Default with { DeveloperName = developer };
        Assert.EndsWith("/store/apps/developer?id=" + encoded, links.DeveloperPage);
        Assert.True(Uri.IsWellFormedUriString(links.DeveloperPage, UriKind.Absolute));
    }

    [Fact]
    public void The_free_cash_button_shows_its_dialog_silently_and_the_dialog_closes_with_its_own_button()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Press("FreeCashButton");
        Assert.True(menu.Shown("rewardedAdDialog"));
        // Link buttons click when pressed, but this one must not: the count is still zero after
        // the dialog has opened.
        Assert.Equal(0, menu.Audio.PlayCount);
        menu.Press("RewardedAdCloseButton");
        Assert.False(menu.Shown("rewardedAdDialog"));
    }

    [Fact]
    public void With_no_browser_a_link_shows_its_address_in_one_line_for_a_while()
    {
        // The browser is switched off in the runtime hook. The cast ties this test to the
        // recording platform and would throw on another one.
        using var menu = MenuHost.Returning(runtime: r => ((Townbus.Engine.Platform.RecordingPlatform)r.Platform).BrowserAvailable = false);
        menu.Frames(1);
        Assert.False(menu.Shown("LinkNotice"));
        menu.Press("PrivacyPolicyButton");
        Assert.True(menu.Shown("LinkNotice"));
        Assert.EndsWith(MenuLinks.Default.PrivacyPolicyPage, menu.Text("LinkNotice"));
        Assert.DoesNotContain('\n', menu.Text("LinkNotice"));
        // This proves that the notice is gone by 6.1 s, not how long before that it went.
        menu.Seconds(6.1);
        Assert.False(menu.Shown("LinkNotice"));
    }

    [Fact]
    public void With_a_browser_no_address_line_appears()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Press("RateUsButton");
        Assert.False(menu.Shown("LinkNotice"));
    }
}
