/*
 * Runs a thousand random actions against the menu and checks a few invariants after each. Act
 * draws and performs one action and returns its description, the host then steps a random number
 * of frames, and CheckRules inspects progress, poses and pending work. All draws come from one
 * seeded generator, so adding, removing or reordering a draw changes what every seed plays.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.State;

namespace Townbus.Tests.Soak;

/// <summary>
/// A seeded monkey in the menu: it presses whatever buttons are visible, taps keys, jumps the
/// time scale and lets frames pass. A failure names the seed and the event, and the seed
/// replays it exactly.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class MenuMonkeyTests
{
    static readonly string[] keys = ["Escape", "Enter", "Left", "Right", "Space", "W", "Tab"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_menu_survives_a_thousand_random_actions(int seed)
    {
        // Declared before the host, so it is disposed after it.
        using var dir = new TempDirectory();
        using var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path, Seed = seed });
        host.LoadScene("NewMenu");
        var monkey = new GameRandom(seed);
        for (int step = 0; step < 1000; step++)
        {
            // Kept outside the try so that the failure message can name the action.
            string action = Act(host, monkey);
            try
            {
                host.Step(monkey.Range(1, 20));
                if (host.ActiveSceneName != "NewMenu") host.LoadScene("NewMenu");   // the drive is another test's business
                CheckRules(host);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, event {step} ({action}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    static string Act(GameHost host, GameRandom monkey)
    {
        // Out of ten draws, six press a button, two tap a key, one changes the cash and one sets
        // the time scale.
        switch (monkey.Range(0, 10))
        {
            case < 6:
                Button[] visible = host.Runtime.ActiveScene!.FindComponents<Button>().Where(b => b.CanPress).ToArray();
                if (visible.Length == 0) return "no button";
                Button pick = visible[monkey.Range(0, visible.Length)];
                host.Press(pick.SceneObject.Name);
                return "press " + pick.SceneObject.Name;
            case < 8:
                string key = keys[monkey.Range(0, keys.Length)];
                host.Input.PressKey(key);
                return "key " + key;
            case 8:
                // The range reaches below zero, so the menu has to cope with a debt too.
                host.Prefs.SetInt("UserEarning", monkey.Range(-1000, 20000));
                return "cash changed";
            default:
                // The small scale nearly stops game time, while frames go on being stepped.
                host.Runtime.TimeScale = monkey.Range(0, 2) == 0 ? 1f : 0.0001f;
                return "time scale " + host.Runtime.TimeScale;
        }
    }

    static void CheckRules(GameHost host)
    {
        int level = host.Prefs.GetInt(ProgressKeys.LevelLocked);
        Assert.InRange(level, 0, 15);
        Assert.InRange(GameManager.Instance.mission_no, 0, 15);
        foreach (SceneObject obj in host.Runtime.ActiveScene!.Objects)
        {
            var p = obj.Transform.LocalPosition;
            var s = obj.Transform.LocalScale;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + s.X + s.Y + s.Z), $"\"{obj.Name}\" has a non-finite pose");
        }
        // Checked after every action, so a pile-up is reported at the event that takes it to 200,
        // not at the end of the run.
        Assert.True(host.Runtime.Scheduler.PendingCallCount < 200, "delayed calls pile up");
        Assert.True(host.Runtime.Tweens.Count < 200, "tweens pile up");
    }
}
