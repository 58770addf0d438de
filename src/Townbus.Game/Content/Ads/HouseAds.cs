using System.Globalization;
using Townbus.Engine;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Game.Content.Menu;
using Townbus.Game.State;

namespace Townbus.Game.Content.Ads;

/// <summary>The game's own adverts, one per showroom bus, and the ad network set up to report videos under the game's key.</summary>
public static class HouseAds
{
    static readonly Color[] paints = [Color.FromHex("#ffc629"), Color.FromHex("#4fc3f7"), Color.FromHex("#3ddc84"), Color.FromHex("#ff7b88"), Color.FromHex("#b39dff"), Color.FromHex("#ffa24f")];

    public static void Configure(GameRuntime runtime)
    {
        runtime.Ads.HouseAds = ShowroomCatalog.LoadDefault()
            .Select((bus, i) => new HouseAd(bus.Title.ToUpperInvariant(),
                "Now in the Townbus showroom" + (bus.Price > 0 ? " for $" + bus.Price.ToString(CultureInfo.InvariantCulture) : ", free to drive"),
                paints[i % paints.Length]))
            .ToArray();
        runtime.Ads.UseVideoNetwork(ProgressKeys.RewardVideo);
    }
}
