using System.Globalization;
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Ads;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;
using Townbus.Game.Menu;
using Townbus.Game.State;

namespace Townbus.Desktop.Headless;

/// <summary>
/// What must hold after every frame and every press, whatever the player did: positions finite,
/// the bus inside the world, and the cash and the unlocked level changed only the ways the
/// game's progress rules allow. Each check returns what is wrong, or null.
/// </summary>
public sealed class MonkeyRules
{
    /// <summary>Past the town's edge by this much, the bus's own recovery (30 m) has failed to bring it back.</summary>
    const float OutsideWorldMetres = 100f;
    const float BelowRiverBedMetres = 5f, AboveGroundMetres = 60f;

    readonly GameHost host;
    readonly HashSet<int> fares = new();
    readonly HashSet<int> prices = new();
    readonly HashSet<int> rewards = [MainMenu.FreeCashReward, odullu.CashReward, RewardedAdDialog.PollReward, RewardedAdDialog.CompletedReward];
    Scene? seenScene;
    int cash, level, missionNo;
    bool firstRunDue;
    bool menuStarted;
    SceneObject? bus;
    TownData? town;

    public MonkeyRules(GameHost host)
    {
        this.host = host;
        Remember();
    }

    /// <summary>Checks what one frame or one press changed; null when all is well.</summary>
    public string? AfterMove()
    {
        string? problem = NoticeScene() ?? CheckProgress() ?? CheckKeys() ?? CheckMission() ?? CheckBus();
        Remember();
        return problem;
    }

    /// <summary>The slower look at every object of the scene: no pose or body's velocity may be NaN or infinite.</summary>
    public string? Scan()
    {
        Scene? scene = host.Runtime.ActiveScene;
        if (scene is null) return null;
        foreach (SceneObject obj in scene.Objects)
        {
            Transform t = obj.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation))
                return $"\"{obj.Name}\" has a position, rotation or scale that is not a number: {t.LocalPosition}, {t.LocalRotation}, {t.LocalScale}";
        }
        foreach (Rigidbody body in scene.FindComponents<Rigidbody>())
            if (!Finite(body.Velocity) || !Finite(body.AngularVelocity))
                return $"the body of \"{body.SceneObject.Name}\" moves at {body.Velocity}, turning at {body.AngularVelocity}";
        return null;
    }

    // Fares and prices come from the scenes themselves, so the rules follow the data files.
    string? NoticeScene()
    {
        Scene? scene = host.Runtime.ActiveScene;
        if (scene == seenScene) return MenuFloorHeld(scene);
        seenScene = scene;
        menuStarted = false;
        bus = null;
        town = null;
        if (scene is null) return null;
        foreach (MissionHandler mission in scene.FindComponents<MissionHandler>()) fares.Add(mission.fair);
        foreach (MainMenu menu in scene.FindComponents<MainMenu>()) prices.UnionWith(menu.bus_prizes);
        return null;
    }

    // Once the menu has started, the cash is at least the floor.
    string? MenuFloorHeld(Scene? scene)
    {
        if (scene?.Name != GameContent.MenuScene || menuStarted) return null;
        if (scene.FindComponent<MainMenu>() is not { HasStarted: true }) return null;
        menuStarted = true;
        int now = ProgressRules.Cash(host.Prefs);
        return now < ProgressKeys.CashFloor ? $"the menu started with {now} cash, below the floor of {ProgressKeys.CashFloor}" : null;
    }

    string? CheckProgress()
    {
        int nowCash = ProgressRules.Cash(host.Prefs);
        int nowLevel = host.Prefs.GetInt(ProgressKeys.LevelLocked);
        string scene = host.ActiveSceneName ?? "no scene";
        if (nowCash != cash && !CashChangeAllowed(cash, nowCash, scene))
            return $"the cash went from {cash} to {nowCash} ({Signed((long)nowCash - cash)}) in {scene}, which no rule of the game explains";
        if (nowLevel != level && !LevelChangeAllowed(level, nowLevel, scene))
            return $"\"{ProgressKeys.LevelLocked}\" went from {level} to {nowLevel} in {scene} while level index {missionNo} was played";
        return null;
    }

    bool CashChangeAllowed(int before, int after, string scene)
    {
        long delta = (long)after - before;
        if (after == ProgressKeys.CashFloor && (firstRunDue || before < ProgressKeys.CashFloor && scene == GameContent.MenuScene)) return true;
        if (delta > 0 && (rewards.Contains((int)delta) || after == int.MaxValue)) return true;
        if (scene == GameContent.GameplayScene && (delta > 0 && fares.Contains((int)delta) || IsFuelPurchase(delta, after))) return true;
        return scene == GameContent.MenuScene && delta < 0 && prices.Contains((int)-delta);
    }

    // Fuel is bought in steps of a fixed price, at most a full tank, and the last few dollars stay with the player.
    static bool IsFuelPurchase(long delta, int after)
        => delta < 0 && -delta % FuelDialogScript.StepPrice == 0 && -delta <= FuelDialogScript.MostSteps * FuelDialogScript.StepPrice
           && after >= FuelDialogScript.HeldBack;

    bool LevelChangeAllowed(int before, int after, string scene)
    {
        if (after is < 0 or > LevelCatalogCount) return false;
        if (firstRunDue && after == 0) return true;
        return after == before + 1 && scene == GameContent.GameplayScene && missionNo >= before && missionNo < GameManager.Instance.totalMissions;
    }

    const int LevelCatalogCount = Game.Content.Levels.LevelCatalog.LevelCount;

    static readonly (string Key, int Least, int Most)[] keyRanges =
    [
        (ProgressKeys.SelectedBus, 0, MenuSceneBuilder.ShowroomBusNames.Length - 1),
        (ProgressKeys.ControllerType, 0, 2),
        (ProgressKeys.FreeCash, 0, 1),
        (ProgressKeys.FillFuel, 0, 1),
        (ProgressKeys.RepairBus, 0, 1),
        (ProgressKeys.RewardVideo, ProgressKeys.RewardNone, ProgressKeys.RewardUnavailable),
        .. MenuSceneBuilder.ShowroomBusNames.Select(bus => (bus, 0, 1)),
    ];

    // The other progress keys take only the few values their rules give them.
    string? CheckKeys()
    {
        foreach ((string key, int least, int most) in keyRanges)
            if (host.Prefs.GetInt(key) is int value && (value < least || value > most))
                return $"\"{key}\" holds {value}, outside {least} to {most}";
        return null;
    }

    string? CheckMission()
    {
        GameManager game = GameManager.Instance;
        if (game.mission_no is < 0 or > LevelCatalogCount) return $"the level being played is index {game.mission_no}, outside 0 to {LevelCatalogCount}";
        if (!MenuSceneBuilder.ShowroomBusNames.Contains(game.bus_name)) return $"the bus chosen is \"{game.bus_name}\", which the showroom does not have";
        return game.controllerType is < 0 or > 2 ? $"the control scheme chosen is {game.controllerType}, not 0, 1 or 2" : null;
    }

    string? CheckBus()
    {
        if (host.Runtime.ActiveScene?.Name != GameContent.GameplayScene) return null;
        if (bus is null || bus.IsDestroyed)
        {
            bus = host.FindComponent<GameController>()?.bus?.SceneObject ?? host.FindComponent<Engine.Kits.Vehicles.CarController>()?.SceneObject;
            town = bus?.GetComponent<BusRecovery>()?.Town;
        }
        if (bus is null) return null;
        Vector3 p = bus.Transform.Position;
        if (!Finite(p)) return $"the bus is at {p}";
        if (town is null) return null;
        var b = town.Bounds;
        float north = Math.Max(b.MaxZ, town.Water.MaxZ);
        bool inside = p.X >= b.MinX - OutsideWorldMetres && p.X <= b.MaxX + OutsideWorldMetres
            && p.Z >= b.MinZ - OutsideWorldMetres && p.Z <= north + OutsideWorldMetres
            && p.Y >= Math.Min(0f, town.Water.BedHeight) - BelowRiverBedMetres && p.Y <= AboveGroundMetres;
        return inside ? null : string.Create(CultureInfo.InvariantCulture, $"the bus is outside the world at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})");
    }

    void Remember()
    {
        cash = ProgressRules.Cash(host.Prefs);
        level = host.Prefs.GetInt(ProgressKeys.LevelLocked);
        missionNo = GameManager.Instance.mission_no;
        firstRunDue = ProgressRules.IsFirstRun(host.Prefs);
    }

    static string Signed(long value) => value.ToString("+#;-#;0", CultureInfo.InvariantCulture);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
