/*
 * Checks that ad network signatures can be used by the game without showing up in anything it
 * writes, and that ad settings out of range fall back to defaults. AdIdentifiers.From and
 * AdConfig.Load are tested directly with small inputs. The long test applies a configuration to a
 * running game, sends it through the ad paths in ExerciseEveryAdPath, and then searches the
 * console text and every file in the data folder for the signatures. The signatures here are
 * constants, so a match on part of one is proof that it was written.
 */
using Townbus.Desktop.Settings;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Platform;
using Townbus.Game;
using Townbus.Game.Ads;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the long
/// test replaces the process-wide console writers and reads the static AddIds.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SecretsTests
{
    // Made-up values of the signatures' form; never real ones.
    const string AndroidSignature = "4f1c9a7be0d2385a6c11f0e9b7d4a2c85e3f6a90";
    const string IosSignature = "9b8a7c6d5e4f3a2b1c0d9e8f7a6b5c4d3e2f1a0b";

    [Fact]
    public void A_signature_prints_as_a_mark_and_a_near_miss_is_refused_without_being_quoted()
    {
        // One signature is whole at 40 characters, one is cut to 39, and the banner id is
        // malformed. The last two are refused, which accounts for the two log lines, and the
        // banner id keeps its default.
        var log = new Log();
        AdIdentifiers ids = AdIdentifiers.From(new Dictionary<string, string>
        {
            [AdIdentifiers.SignatureAndroidName] = AndroidSignature,
            [AdIdentifiers.SignatureIosName] = IosSignature[..39],
            ["bannerIdAndroid"] = "ca-app-pub-1234/1",
        }, log);
        Assert.Equal(AndroidSignature, ids.ThirdNetworkAppSignatureAndroid.Reveal());
        Assert.False(ids.ThirdNetworkAppSignatureIOS.IsSet);
        Assert.Equal("(secret, set)", ids.ThirdNetworkAppSignatureAndroid.ToString());
        Assert.DoesNotContain(AndroidSignature, ids.ToString());
        Assert.Equal(new AdIdentifiers().BannerIdAndroid, ids.BannerIdAndroid);
        Assert.Equal(2, log.Lines.Count);
        // Looking for the first 20 characters catches a message that quotes only part of the
        // refused value.
        Assert.All(log.Lines, l => Assert.DoesNotContain(IosSignature[..20], l));
        Assert.DoesNotContain("ca-app-pub-1234", string.Join("\n", log.Lines));
    }

    /// <summary>
    /// The rows are values in range, values outside it (-1 and 3 give way to 1.5 and 1), and JSON
    /// that breaks off, which must load as defaults rather than throw. The lookup passed to Load
    /// returns null, so the file is the only source.
    /// </summary>
    [Theory]
    [InlineData("{ \"latencySeconds\": 0.5, \"fillRate\": 0.25, \"videoAdIdAndroid\": \"1234567\" }", 0.5f, 0.25f, "1234567")]
    [InlineData("{ \"latencySeconds\": -1, \"fillRate\": 3 }", 1.5f, 1f, "0000001")]
    [InlineData("{ \"fillRate\": ", 1.5f, 1f, "0000001")]
    public void The_desktop_ad_settings_take_values_in_range_and_keep_defaults_otherwise(string json, float latency, float fill, string videoId)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(AdConfig.PathIn(dir.Path), json);
        (AdSettings settings, AdIdentifiers ids) = AdConfig.Load(AdConfig.PathIn(dir.Path), new Log(), _ => null);
        Assert.Equal(latency, settings.LatencySeconds, 3);
        Assert.Equal(fill, settings.FillRate, 3);
        Assert.Equal(videoId, ids.VideoAdIdAndroid);
    }

    [Fact]
    public void The_signatures_appear_nowhere_in_the_log_the_progress_or_the_console_of_a_run_through_every_ad_path()
    {
        using var data = new TempDirectory();
        using var config = new TempDirectory();
        // One signature from the file, one from the environment, and a broken file line that must not be echoed.
        File.WriteAllText(AdConfig.PathIn(config.Path),
            $"{{ \"{AdIdentifiers.SignatureIosName}\": \"{IosSignature}\", \"latencySeconds\": 0.5, \"rewardedVideoSeconds\": 3, \"interstitialSeconds\": 2 }}");
        // The writers are replaced before the host starts, so its start-up output is captured too,
        // and the finally block puts them back even when an assertion fails, or later tests would
        // write into this buffer.
        TextWriter console = Console.Out, errors = Console.Error;
        var captured = new StringWriter();
        Console.SetOut(captured);
        Console.SetError(captured);
        try
        {
            // The inner using disposes the host before the files are read, so whatever it writes
            // while closing is searched as well.
            using (GameHost host = GameApp.StartHeadless(new HostOptions { DataDirectory = data.Path, NetworkReachable = true }))
            {
                host.Runtime.Log.EchoToStandardError = true;
                AdConfig.Apply(host.Runtime, config.Path, host.Runtime.Log,
                    v => v == AdConfig.SignatureAndroidVariable ? AndroidSignature : null);
                Assert.True(AddIds.ThirdNetworkAppSignatureAndroid.IsSet && AddIds.ThirdNetworkAppSignatureIOS.IsSet);
                // Joining the signatures into a log line calls their ToString, the likeliest way
                // for one to slip out; the marks must appear instead.
                host.Runtime.Log.Write("ids: " + AddIds.ThirdNetworkAppSignatureAndroid + " " + AddIds.ThirdNetworkAppSignatureIOS);
                ExerciseEveryAdPath(host);
            }
            string everything = captured.ToString() + string.Concat(Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
            // These two checks show that the log and the progress were really collected. Without
            // them an empty capture would pass the search below.
            Assert.Contains("Çalıştı", everything);   // the run did log, and it reached the files and the console
            Assert.Contains(ProgressKeys.UserEarning, everything);
            foreach (string secret in new[] { AndroidSignature, IosSignature })
                Assert.DoesNotContain(secret[..16], everything);
        }
        finally
        {
            Console.SetOut(console);
            Console.SetError(errors);
        }
    }

    /// <summary>
    /// The waits fit the configuration written by the caller: 0.5 s to load, 2 s for an
    /// interstitial and 3 s for a video. So 1 s is enough to load, and 2.5 s and 3.5 s outlast the
    /// ads. With longer settings the close presses would be refused.
    /// </summary>
    static void ExerciseEveryAdPath(GameHost host)
    {
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        host.Press("GO");
        host.RunSeconds(1);
        AdsManager.instance!.InterstitialOpen(true);
        host.RunSeconds(2.5);
        Assert.True(host.Press("AdCloseButton"));

        host.RunSeconds(1);
        odullu.instance!.CoinShowRewardedAd();
        host.RunSeconds(3.5);
        Assert.True(host.Press("AdCloseButton"));

        var controller = host.FindComponent<Townbus.Game.Gameplay.GameController>()!;
        controller.fuelDialog!.SetActive(true);
        host.Press("FreeCash");
        Assert.True(host.Press("WatchVideo"));
        host.RunSeconds(3.5);
        Assert.True(host.Press("AdCloseButton"));
        host.Step(2);
        host.Press("RewardDoneDialogOk");

        host.RunSeconds(1);
        controller.fuel = 0f;
        host.Step(1);
        Assert.True(host.Press("WatchAdToRefill"));
        host.RunSeconds(3.5);
        host.Press("AdCloseButton");

        // Nothing fills from here: the failures and the unavailable video.
        host.Runtime.Ads.Settings = host.Runtime.Ads.Settings with { FillRate = 0f };
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        host.Press("GO");
        host.RunSeconds(2);
        // The controller is looked up again because the one found earlier belongs to the scene
        // before the reload.
        controller = host.FindComponent<Townbus.Game.Gameplay.GameController>()!;
        controller.ReduceBusHealth(100f);
        Assert.True(host.Press("RepairBus"));
        controller.fuelDialog!.SetActive(true);
        host.Press("FreeCash");
        // The video fetched before the fill stopped is left early; the next one cannot be found.
        Assert.True(host.Press("WatchVideo"));
        host.Step(1);
        Assert.True(host.Press("AdCloseButton"));
        // One second outlasts the 0.5 s latency, so the request that follows the closed video has
        // failed by the next press.
        host.RunSeconds(1);
        Assert.True(host.Press("WatchVideo"));
        host.Step(2);
        Assert.True(host.Press("AddNotAvailableDialogOk"));
        host.LoadScene(GameContent.MenuScene);
        host.Step(2);
    }
}
