using System.Globalization;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The fuel station's counter: fuel is chosen in steps of 5 units for 100 cash, up to 100 units,
/// and bought with "Fill". While it is open the level runs at a hundredth of its speed.
/// </summary>
public sealed class FuelDialogScript : Component
{
    public const int StepPrice = 100, HeldBack = 50;
    const float StepUnits = 5f, MostUnits = 100f, OpenTimeScale = 0.01f;

    /// <summary>The most steps one purchase can hold: a full tank.</summary>
    public const int MostSteps = (int)(MostUnits / StepUnits);

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public Label? userEarningText;
    public Label? fuelFillingText;
    int earning;
    int fuelAmount;
    public AudioSource? audioSource;
    public AudioClip? fuelRefill;
    float tempFuel;
    public SceneObject? rewardedAdDialog;
    public GameController? gameController;
#pragma warning restore IDE1006

    /// <summary>The fuel units chosen so far, for the gauge that shows the tank filling.</summary>
    public float ChosenFuel => tempFuel;

    static GameManager Game => GameManager.Instance;

    protected override void OnEnable()
    {
        tempFuel = 0f;
        if (audioSource is not null)
        {
            audioSource.Loop = false;
            audioSource.Clip = fuelRefill;
        }
        earning = Runtime.Prefs.GetInt(ProgressKeys.UserEarning);
        // The last 50 of the player's cash is never for fuel.
        if (!Game.fromFuelStation) earning -= HeldBack;
        ShowBalance(withDollar: true);
        SetFillingText("0");
        Runtime.TimeScale = OpenTimeScale;
    }

    protected override void OnDisable()
    {
        earning = 0;
        fuelAmount = 0;
        Runtime.TimeScale = 1f;
    }

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Plus": Plus(); break;
            case "Minus": Minus(); break;
            case "Fill": Fill(); break;
            case "Cancel": Cancel(); break;
            case "FreeCash": rewardedAdDialog?.SetActive(true); break;
        }
    }

    void Plus()
    {
        if (earning < StepPrice || tempFuel >= MostUnits)
        {
            SetFillingText("Max " + Number(fuelAmount));
            return;
        }
        earning -= StepPrice;
        ShowBalance(withDollar: true);
        fuelAmount += StepPrice;
        tempFuel += StepUnits;
        SetFillingText(Number(fuelAmount));
    }

    void Minus()
    {
        if (fuelAmount < StepPrice) return;
        earning += StepPrice;
        ShowBalance(withDollar: false);
        fuelAmount -= StepPrice;
        tempFuel -= StepUnits;
        SetFillingText(Number(fuelAmount));
    }

    void Fill()
    {
        if (fuelAmount < 1)
        {
            SetFillingText("Amount is too Low");
            return;
        }
        Runtime.TimeScale = 1f;
        audioSource?.Play();
        gameController?.FillTank(tempFuel);
        Runtime.Prefs.SetInt(ProgressKeys.UserEarning, Runtime.Prefs.GetInt(ProgressKeys.UserEarning) - fuelAmount);
        SceneObject.SetActive(false);
    }

    void Cancel()
    {
        SceneObject.SetActive(false);
        gameController?.FillTank(0f);
    }

    void ShowBalance(bool withDollar)
    {
        if (userEarningText is not null) userEarningText.Text = (withDollar ? "$" : "") + Number(earning);
    }

    void SetFillingText(string text)
    {
        if (fuelFillingText is not null) fuelFillingText.Text = text;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
