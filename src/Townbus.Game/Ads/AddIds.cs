using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Ads;

/// <summary>
/// The catalogue of the application's and the ad networks' identifiers, class-wide. The desktop
/// sets them from its settings before the game starts; until then they hold placeholders.
/// </summary>
public sealed class AddIds : Component
{
    static AdIdentifiers ids = new();

    static AddIds() => ProcessStatics.Register(() => ids = new AdIdentifiers());

    public static void Configure(AdIdentifiers identifiers) => ids = identifiers;

    public static string AnalyticsID => ids.AnalyticsID;
    public static string AppName => ids.AppName;
    public static string PackageName => ids.PackageName;
    public static string VersionCode => "1.1";
    public static string BannerIdAndroid => ids.BannerIdAndroid;
    public static string InterstitialIdAndroid => ids.InterstitialIdAndroid;
    public static string BannerIdIOS => ids.BannerIdIOS;
    public static string InterstitialIdIOS => ids.InterstitialIdIOS;
    public static string VideoAdIdAndroid => ids.VideoAdIdAndroid;
    public static string VideoAdIdIOS => ids.VideoAdIdIOS;
    public static string ThirdNetworkAppIdAndroid => ids.ThirdNetworkAppIdAndroid;
    public static Secret ThirdNetworkAppSignatureAndroid => ids.ThirdNetworkAppSignatureAndroid;
    public static string ThirdNetworkAppIdIOS => ids.ThirdNetworkAppIdIOS;
    public static Secret ThirdNetworkAppSignatureIOS => ids.ThirdNetworkAppSignatureIOS;
}
