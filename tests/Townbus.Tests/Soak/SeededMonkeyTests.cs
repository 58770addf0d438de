/*
 * Tests the Monkey runner, the growth detector and the command-line options that start them. A
 * clean run must finish its events. For the faulty runs, RunWith hooks the scene-loaded event so
 * that a Saboteur enters each scene, and returns the MonkeyFault the runner throws. Running each
 * plant twice shows that a seed leads to the same event and the same message.
 */
using System.Numerics;
using Townbus.Desktop.Cli;
using Townbus.Desktop.Headless;
using Townbus.Engine;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.State;

namespace Townbus.Tests.Soak;

/// <summary>
/// The seeded monkey of --monkey: a short run keeps every rule, and a fault planted in the game is
/// reported with the seed and the event, the same event each time the seed is played.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SeededMonkeyTests
{
    [Fact]
    public void A_few_hundred_events_of_one_seed_keep_every_rule_and_end_with_a_way_out()
    {
        using var host = GameApp.StartHeadless(new HostOptions { Seed = 7 });
        var monkey = new Monkey(host, seed: 7, events: 300);
        monkey.Run();
        Assert.True(monkey.Finished);
        Assert.Equal(300, monkey.EventNumber);
        Assert.Equal(1, monkey.WaysOut);
        // Guards against an empty success: 300 events spent in one scene would prove little.
        Assert.True(monkey.ScenesLoaded > 1, "the monkey never left the scene it started in");
    }

    public enum Plant { CashFromNowhere, UnlockedLevelForNothing, NotANumber, Exception, WallWithNoWayOut, ObjectsEveryFrame }

    /// <summary>
    /// Each plant is paired with a piece of the message expected for it, so being caught by the
    /// wrong rule also fails.
    /// </summary>
    [Theory]
    [InlineData(Plant.CashFromNowhere, "the cash went from")]
    [InlineData(Plant.UnlockedLevelForNothing, "\"LevelLocked\" went from")]
    [InlineData(Plant.NotANumber, "\"Saboteur\" has a position")]
    [InlineData(Plant.Exception, "InvalidOperationException: planted")]
    [InlineData(Plant.WallWithNoWayOut, "no way out of \"Wall\"")]
    [InlineData(Plant.ObjectsEveryFrame, "objects since it was built")]
    public void A_planted_fault_is_reported_with_its_seed_and_event_and_the_seed_finds_it_again(Plant plant, string problem)
    {
        MonkeyFault first = RunWith(plant), second = RunWith(plant);
        Assert.Equal(11, first.Seed);
        Assert.Contains(problem, first.Problem);
        Assert.StartsWith($"seed 11, event {first.EventNumber} (", first.Message);
        Assert.InRange(first.EventNumber, 1, 40);
        // The message is compared whole, so the action and the figures in it must repeat as well
        // as the event number.
        Assert.Equal((first.EventNumber, first.Message), (second.EventNumber, second.Message));
    }

    static MonkeyFault RunWith(Plant plant)
    {
        using var host = GameApp.StartHeadless(new HostOptions { Seed = 11 });
        // Subscribed before the monkey exists, so scenes it loads get their saboteur too.
        host.Runtime.SceneLoaded += scene => Saboteur.PlantIn(scene, plant);
        // Forty events are enough because the plants act within a second. Sampling every 5 events
        // gives the growth check several readings in so short a run.
        var monkey = new Monkey(host, seed: 11, events: 40, sampleEvery: 5);
        return Assert.Throws<MonkeyFault>(monkey.Run);
    }

    /// <summary>Breaks one rule of the game a second into every scene, or leaves objects behind every frame.</summary>
    sealed class Saboteur : Component
    {
        Plant plant;
        int frames;

        public static void PlantIn(Scene scene, Plant plant)
        {
            SceneObject obj = scene.CreateObject("Saboteur");
            obj.AddComponent<Saboteur>().plant = plant;
            // The wall is a fault by merely being there, so it is built at once. The other plants
            // act from Update.
            if (plant != Plant.WallWithNoWayOut) return;
            // A full-screen panel over everything, with nothing on it to click.
            SceneObject wall = scene.CreateObject("Wall");
            // The high sort order puts the wall above the scene's other canvases.
            wall.AddComponent<Canvas>().SortOrder = 1000;
            wall.AddComponent<RectTransform>().Stretch();
            wall.AddComponent<Image>().Color = Color.FromHex("#000000");
        }

        protected override void Update()
        {
            // Ten objects per frame make 600 after 60 frames. This runs on every frame, ahead of
            // the one-time check below.
            for (int i = 0; plant == Plant.ObjectsEveryFrame && i < 10; i++) SceneObject.Scene.CreateObject("Litter");
            // The counter runs on past 60, so each saboteur strikes once, on its 60th update.
            if (++frames != 60) return;
            switch (plant)
            {
                case Plant.CashFromNowhere: ProgressRules.AddCash(Runtime.Prefs, 7); break;
                // Raises the level by two from wherever it stands, with no mission played to earn
                // it.
                case Plant.UnlockedLevelForNothing: Runtime.Prefs.SetInt(ProgressKeys.LevelLocked, Runtime.Prefs.GetInt(ProgressKeys.LevelLocked) + 2); break;
                case Plant.NotANumber: Transform.LocalPosition = new Vector3(float.NaN, 0, 0); break;
                case Plant.Exception: throw new InvalidOperationException("planted");
            }
        }
    }

    [Fact]
    public void A_climb_is_told_apart_from_noise_and_a_one_off_peak()
    {
        // Feeds 20 readings, taken 200 apart from 0 to 3800, and returns the verdict: null for no
        // climb, otherwise the message.
        static string? Judge(Func<int, double> value)
        {
            var series = new GrowthSeries("things", allowance: 10, "things");
            for (int i = 0; i < 20; i++) series.Add(i * 200, value(i));
            return series.Climb();
        }
        // The values cycle through 100, 104 and 108, a spread of 8 against an allowance of 10.
        Assert.Null(Judge(i => 100 + i % 3 * 4));                  // noise within the allowance
        Assert.Null(Judge(i => i == 12 ? 500 : 100));               // one peak, gone again
        Assert.Null(Judge(i => i < 4 ? 100 : 109));                 // a settled rise within the allowance
        // Rises by 3 a reading, from 100 to 157, far beyond the allowance.
        Assert.Contains("things kept climbing", Judge(i => 100 + 3 * i));
        // Measured against the first readings of 1000, the later climb from 106 to 157 would look
        // like a fall.
        Assert.Contains("things kept climbing", Judge(i => i < 2 ? 1000 : 100 + 3 * i));   // a heavy warm-up is not the baseline
    }

    /// <summary>
    /// In turn: events without a monkey, a seed that is no number, zero events, and a monkey
    /// combined with a level, a second seed or a frame count.
    /// </summary>
    [Theory]
    [InlineData("--events", "5")]
    [InlineData("--monkey", "x")]
    [InlineData("--monkey", "1", "--events", "0")]
    [InlineData("--monkey", "1", "--level", "2")]
    [InlineData("--monkey", "1", "--seed", "2")]
    [InlineData("--monkey", "1", "--frames", "100")]
    public void Monkey_command_lines_that_make_no_sense_are_refused(params string[] args)
        => Assert.NotNull(new CommandLine().Parse(args).Error);

    [Fact]
    public void The_monkey_s_seed_is_the_game_s_seed_and_ten_thousand_events_is_the_default()
    {
        // A negative seed has to be read as the option's value and not as another option.
        LaunchOptions o = new CommandLine().Parse(["--headless", "--monkey", "-3"]).Options!;
        Assert.Equal((-3, -3, 10_000), (o.MonkeySeed!.Value, o.Seed, o.MonkeyEvents));
        Assert.Equal(40, new CommandLine().Parse(["--monkey", "3", "--events", "40"]).Options!.MonkeyEvents);
    }
}
