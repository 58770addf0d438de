/*
 * Checks where the corner map sits on the free drive display and how its launch options are read.
 * The layout test loads the scene for each corner and size, then compares screen rectangles on one
 * fixed canvas. The option tests need no scene: they pass a dictionary straight to
 * MiniMapChoice.From.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class FreeDriveHudLayoutTests
{
    static readonly Vector2 canvas = new(1280, 720);
    /// <summary>
    /// Scene object names of the controls the map must not cover. RectOf looks them up by name, so
    /// renaming one in the scene breaks the test.
    /// </summary>
    static readonly string[] others = ["SpeedPanel", "NextStopPanel", "KeyHelp", "SteeringWheel", "SteerLeftButton", "SteerRightButton", "BrakePedal", "ThrottlePedal", "TiltIndicator"];

    /// <summary>
    /// Four corners by three sizes give 12 cases.
    /// </summary>
    public static TheoryData<string, int> Choices()
    {
        var data = new TheoryData<string, int>();
        foreach (string corner in new[] { "topLeft", "topRight", "bottomLeft", "bottomRight" })
            foreach (int size in new[] { 160, 230, 360 })
                data.Add(corner, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_corner_map_and_its_button_keep_clear_of_every_other_control(string corner, int size)
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[MiniMapChoice.CornerOption] = corner;
        host.Runtime.LaunchOptions[MiniMapChoice.SizeOption] = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(1);
        MiniMapController map = host.FindComponent<MiniMapController>()!;
        Assert.Equal(size, map.SizeUnits);
        // The option is written in camel case and the enum in Pascal case, so TopLeft becomes
        // topLeft before the two are compared.
        Assert.Equal(corner, char.ToLowerInvariant(map.Corner.ToString()[0]) + map.Corner.ToString()[1..]);

        UiRect disc = map.AreaFor(canvas);
        UiRect button = RectOf(host, "ShowMapButton");
        // The area the map works out for itself must be the one its object really takes up, or the
        // checks below would test the wrong place.
        Assert.Equal(disc, RectOf(host, "MiniMap"));
        foreach (UiRect mine in new[] { disc, button })
        {
            Assert.True(mine.X >= 0 && mine.Y >= 0 && mine.X + mine.Width <= canvas.X && mine.Y + mine.Height <= canvas.Y, $"{mine} leaves the screen");
            foreach (string name in others)
                Assert.False(Overlap(mine, RectOf(host, name)), $"{mine} covers {name} {RectOf(host, name)}");
        }
        Assert.False(Overlap(disc, button));
    }

    /// <summary>
    /// One size is too large and one is no number, the corner has the wrong capital, and "yes" is
    /// not a boolean. Comparing the whole choice shows that a bad value leaves the other settings
    /// alone too.
    /// </summary>
    [Theory]
    [InlineData("miniMapSize", "500")]
    [InlineData("miniMapSize", "big")]
    [InlineData("miniMapCorner", "TopRight")]
    [InlineData("miniMapHeadingUp", "yes")]
    public void A_choice_out_of_range_keeps_its_default(string option, string value)
        => Assert.Equal(MiniMapChoice.Default, MiniMapChoice.From(new Dictionary<string, string> { [option] = value }));

    [Fact]
    public void North_up_is_a_choice()
        => Assert.False(MiniMapChoice.From(new Dictionary<string, string> { [MiniMapChoice.HeadingUpOption] = "false" }).HeadingUp);

    static UiRect RectOf(GameHost host, string name) => host.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect(canvas);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one from 0
    /// to 10 and one starting at 10 are clear of each other.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
