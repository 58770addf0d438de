using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Ads;
using Townbus.Game.Gameplay;

namespace Townbus.Game.Content.Ads;

/// <summary>
/// A level's ads: the rewarded video, the full-screen ad between levels and the free-cash dialog
/// the fuel station opens. Built before the gameplay controller's own parts, so the dialog's poll
/// runs before the controller's reward check in each frame: a free-cash video watched from the
/// fuel station is then paid by the dialog rather than taken, for nothing, by the controller.
/// </summary>
public static class GameplayAdsBuilder
{
    public const string RootName = "Ads", CanvasName = "RewardedVideo";
    const int SortOrder = 45;

    public static void Build(Scene scene)
    {
        SceneObject ads = scene.CreateObject(RootName);
        ads.AddComponent<AddIds>();
        ads.AddComponent<AdsManager>();
        ads.AddComponent<odullu>();
        ads.AddComponent<InterstitialMoments>();

        SceneObject canvas = scene.CreateObject(CanvasName);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        RewardedAdDialog dialog = RewardedAdDialogBuilder.Build(canvas, RewardedAdDialog.ObjectName, menu: null, "UserEarningText");
        odullu rewarded = ads.GetComponent<odullu>()!;
        rewarded.rewardDoneDialog = dialog.rewardDoneDialog;
        rewarded.userEarningText = dialog.userEarningText;
    }

    /// <summary>Joins the ads to the level once its controller and dialogs exist.</summary>
    public static void Connect(Scene scene, GameController controller, FuelDialogScript fuel, LevelHud hud)
    {
        SceneObject? dialog = scene.Find(RewardedAdDialog.ObjectName);
        fuel.rewardedAdDialog = dialog;
        if (scene.Find(RootName)?.GetComponent<InterstitialMoments>() is InterstitialMoments moments)
        {
            moments.Ads = moments.SceneObject.GetComponent<AdsManager>();
            moments.CompleteDialog = controller.missionCompleteDialog;
            moments.FailedDialog = controller.missionFailedDialog;
        }
        if (dialog is null) return;
        Button? close = dialog.Transform.Find("Card")?.Find(RewardedAdDialogBuilder.CloseName)?.SceneObject.GetComponent<Button>();
        dialog.AddComponent<BackKeyButton>().Target = close;
        hud.ClosableCards = [.. hud.ClosableCards, dialog];
    }
}
