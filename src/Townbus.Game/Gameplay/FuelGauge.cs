/*
 * Draws the tank's level, the level after the chosen purchase and a caption from the controller's
 * fuel and the dialog's ChosenFuel. It reads both afresh on enabling and on every update, so it
 * keeps no copy that could go stale.
 */
using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Gameplay;

/// <summary>The fuel dialog's picture of the tank: what is in it now, and how far the fuel chosen would fill it.</summary>
public sealed class FuelGauge : Component
{
    public FuelDialogScript? Dialog { get; set; }
    public Image? Current { get; set; }
    public Image? Chosen { get; set; }
    public Label? Caption { get; set; }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        if (Dialog?.gameController is not GameController controller) return;
        float now = MathF.Max(0f, controller.fuel), chosen = Dialog.ChosenFuel;
        if (Current is not null) Current.FillAmount = Math.Clamp(now / 100f, 0f, 1f);
        // Fills to the total, not to the chosen part alone: 30 in the tank and 50 chosen give 0.8,
        // while 80 and 50 stop at 1.
        if (Chosen is not null) Chosen.FillAmount = Math.Clamp((now + chosen) / 100f, 0f, 1f);
        if (Caption is not null)
            Caption.Text = chosen > 0f
                ? $"{Units(now)} + {Units(chosen)} = {Units(now + chosen)} units"
                : $"{Units(now)} units in the tank";
    }

    static string Units(float units) => MathF.Floor(units).ToString("0", CultureInfo.InvariantCulture);
}
