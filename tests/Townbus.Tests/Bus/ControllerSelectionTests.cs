/*
 * Checks the menu's picker for the steering scheme. A choice lives in three places: the pictures
 * on the buttons, GameManager.controllerType, and the stored ControllerType number with the scheme
 * VehicleSettings derives for driving. Pressing a button changes the first two, and OK carries the
 * choice into the third. The tests open the picker through Open, press by name, and compare these
 * places at each step.
 */
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content.Menu;
using Townbus.Game.State;
using Townbus.Tests.Menu;
using static Townbus.Game.Content.Menu.ControllerSelectionBuilder;

namespace Townbus.Tests.Bus;

[Collection(HostCollection.Name)]
public sealed class ControllerSelectionTests
{
    static ControllerSelection Picker(MenuHost menu) => menu.Host.FindComponent<ControllerSelection>()!;

    /// <summary>The pictures the three buttons show: tilt, steer, buttons.</summary>
    static (string?, string?, string?) Looks(MenuHost menu)
    {
        ControllerSelection p = Picker(menu);
        return (p.tilt!.Sprite, p.steer!.Sprite, p.buttons!.Sprite);
    }

    static readonly (string?, string?, string?) buttonsChosen = (Sprites.Tilt, Sprites.Steer, Sprites.ButtonsSelected);

    static void Open(MenuHost menu)
    {
        menu.Frames(1);
        menu.Press(OpenButtonName);
        menu.Frames(1);
    }

    /// <summary>
    /// With nothing stored the number is 0. An unknown 7 stays 7 in controllerType, yet takes the
    /// default arm of the switch below, so the buttons picture is the selected one in both cases.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    public void The_picker_opens_on_the_stored_scheme_and_shows_buttons_for_nothing_or_an_unknown_number(int? stored, int expected)
    {
        using var menu = MenuHost.Returning(s => { if (stored is int n) s.SetInt("ControllerType", n); });
        Open(menu);
        Assert.True(menu.Shown(DialogName));
        Assert.Equal(expected, GameManager.Instance.controllerType);
        (string?, string?, string?) looks = expected switch
        {
            1 => (Sprites.Tilt, Sprites.SteerSelected, Sprites.Buttons),
            2 => (Sprites.TiltSelected, Sprites.Steer, Sprites.Buttons),
            _ => buttonsChosen,
        };
        Assert.Equal(looks, Looks(menu));
    }

    [Fact]
    public void A_pick_stores_nothing_until_OK_and_leaving_with_the_back_key_keeps_the_stored_scheme()
    {
        using var menu = MenuHost.Returning();
        Open(menu);
        menu.Press("Tilt");
        Assert.Equal((Sprites.TiltSelected, Sprites.Steer, Sprites.Buttons), Looks(menu));
        // The pick has reached controllerType and the pictures only. After the back key, the
        // default of -1 coming back shows that no number was ever stored, and the bus still steers
        // with buttons.
        Assert.Equal(2, GameManager.Instance.controllerType);
        menu.Key("Escape");
        Assert.False(menu.Shown(DialogName));
        Assert.False(menu.Shown("exit_dialog"), "the back key closed the picker and asked to quit as well");
        Assert.Equal(-1, menu.Prefs.GetInt("ControllerType", -1));
        Assert.Equal(SteeringScheme.Buttons, VehicleSettings.Scheme);

        // Loading the menu again shows that the abandoned tilt pick does not come back with the
        // reopened picker.
        menu.Host.LoadScene("NewMenu");
        Open(menu);
        Assert.Equal(buttonsChosen, Looks(menu));
    }

    [Theory]
    [InlineData("Steer", 1, SteeringScheme.Wheel)]
    [InlineData("Tilt", 2, SteeringScheme.Tilt)]
    [InlineData("Buttons", 0, SteeringScheme.Buttons)]
    public void OK_stores_the_pick_closes_the_picker_and_makes_it_the_scheme_the_bus_steers_with(string button, int number, SteeringScheme scheme)
    {
        // Each row starts from tilt, both stored and switched on, so picking the wheel or the
        // buttons must also turn tilt off, and picking tilt must leave it the only one on.
        using var menu = MenuHost.Returning(s => s.SetInt("ControllerType", 2));
        VehicleSettings.TiltSteering = true;
        Open(menu);
        menu.Press(button);
        menu.Press("OK");
        Assert.False(menu.Shown(DialogName));
        Assert.Equal(number, menu.Prefs.GetInt("ControllerType", -1));
        Assert.Equal(scheme, VehicleSettings.Scheme);
        Assert.False(VehicleSettings.TiltSteering && VehicleSettings.WheelSteering);
        // A name that matches no button must leave the chosen number as it was.
        Picker(menu).ControllerButtons("Nothing");
        Assert.Equal(number, GameManager.Instance.controllerType);
    }
}
