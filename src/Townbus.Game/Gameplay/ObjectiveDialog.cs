using System.Globalization;
using System.Text;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>The briefing at the start of a level: its stops in the order they are served, the fare and the time allowed.</summary>
public sealed class ObjectiveDialog : Component
{
    public GameController? Controller { get; set; }
    public Label? TitleText { get; set; }
    public Label? StopsText { get; set; }
    public Label? FareText { get; set; }
    public Label? TimeText { get; set; }

    /// <summary>A player who simply drives off has read enough: the briefing gets out of the way.</summary>
    const float DrivenOffMetresPerSecond = 1.5f;

    protected override void OnEnable() => Fill();

    Engine.Kits.Vehicles.CarController? car;

    protected override void Update()
    {
        car ??= Controller?.bus?.SceneObject.GetComponent<Engine.Kits.Vehicles.CarController>();
        if (car is not null && MathF.Abs(car.ForwardSpeed) > DrivenOffMetresPerSecond) SceneObject.SetActive(false);
    }

    /// <summary>Writes the current level's briefing; it is read again each time the dialog opens.</summary>
    public void Fill()
    {
        MissionHandler? level = Controller?.Mission;
        if (TitleText is not null) TitleText.Text = "LEVEL " + (GameManager.Instance.mission_no + 1).ToString(CultureInfo.InvariantCulture);
        if (level is null) return;
        if (StopsText is not null) StopsText.Text = StopList(level.StopNames);
        if (FareText is not null) FareText.Text = "$" + level.fair.ToString(CultureInfo.InvariantCulture);
        if (TimeText is not null) TimeText.Text = level.missionMinutes.ToString("00", CultureInfo.InvariantCulture) + ":" + level.missionSeconds.ToString("00", CultureInfo.InvariantCulture);
    }

    static string StopList(IReadOnlyList<string> names)
    {
        var text = new StringBuilder();
        for (int i = 0; i < names.Count; i++)
        {
            if (i > 0) text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"{i + 1}.  {names[i]}");
        }
        return text.ToString();
    }

    public void Buttons(string name)
    {
        if (name == "GO") SceneObject.SetActive(false);
    }
}
