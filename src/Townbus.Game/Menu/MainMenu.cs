using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>Runs the menu scene: cash floor, first-run seeding and the cash display.</summary>
public sealed class MainMenu : Component
{
#pragma warning disable IDE1006
    public Label? earning_Text_Menu;
    public string[] menu_bus_names = [];
#pragma warning restore IDE1006

    protected override void Start()
    {
        Runtime.TimeScale = 1f;
        ProgressRules.ApplyCashFloor(Runtime.Prefs);
        Runtime.Platform.KeepScreenAwake(true);
        if (ProgressRules.IsFirstRun(Runtime.Prefs))
            ProgressRules.SeedFirstRun(Runtime.Prefs, menu_bus_names, GameManager.Instance);
    }

    protected override void Update()
    {
        string cash = ProgressRules.Cash(Runtime.Prefs).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (earning_Text_Menu is not null) earning_Text_Menu.Text = cash;
    }
}
