/*
 * Plays the tutorial of level one through a LevelSession and checks its order: an animated first
 * part that ends held on the control-scheme dialog, a second part after OK, then counted steps
 * while the bus serves two stops. FinishIntro takes a session past the dialog, so tests about the
 * stops call it before they park or use the doors. They then drive the bus with Park, PressDoor,
 * Advance or ServeStop, and read the outcome from the tutorial's step number, its hint labels, the
 * guide arrow and the stored level lock.
 */
using System.Numerics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Gameplay;
using Townbus.Game.State;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Bus;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps two sessions from using
/// the static GameManager.Instance at the same time.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HowToPlayTests
{
    /// <summary>Plays the overlay's first part, confirms the control-scheme dialog and lets the second part begin.</summary>
    internal static void FinishIntro(LevelSession level)
    {
        // The extra 0.1 s carries the clock just past the end of the first part, so the dialog
        // check does not hang on the exact frame.
        level.Advance(TutorialAnimation.PartOneSeconds + 0.1f);
        Assert.True(level.Host.Find("SettingsDialog")!.ActiveSelf, "the control-scheme dialog did not open at the end of the first part");
        Assert.True(level.Host.Press("OkButton"));
        // Two frames let the press take effect and the second part start; callers count their own
        // times from here.
        level.Host.Step(2);
    }

    static HowToPlay Tutorial(LevelSession level) => level.Controller.howToPlay!;

    /// <summary>Which of the three hints show: tap on door, tap again, follow the map.</summary>
    static (bool Tap, bool Again, bool Map) Hints(LevelSession level)
    {
        HowToPlay t = Tutorial(level);
        return (t.tapOnDoorLable!.ActiveSelf, t.tapOnDoorAgainLable!.ActiveSelf, t.followtheMapLable!.ActiveSelf);
    }

    [Fact]
    public void The_first_part_points_at_the_driving_keys_then_at_the_door_and_holds_on_the_scheme_dialog_until_OK()
    {
        using var level = new LevelSession(1);
        TutorialAnimation animation = level.Host.FindComponent<TutorialAnimation>()!;
        level.Advance(1f);
        Assert.Equal("KeyHelp", animation.PointedAt?.SceneObject.Name);
        Assert.True(level.Host.Find("Hand")!.ActiveSelf);
        // One second has already run, so this lands 1 s into the door step, clear of the change
        // between the two.
        level.Advance(TutorialAnimation.DrivingStepSeconds);
        Assert.Equal("DoorButtonSpot", animation.PointedAt?.SceneObject.Name);
        Assert.True(level.Host.Find("DoorButtonSpot")!.ActiveSelf);

        // The same 1 s now lies beyond the end of both steps, where the animation holds itself,
        // its animator is off and the hand is gone.
        level.Advance(TutorialAnimation.DoorStepSeconds);
        Assert.True(animation.IsHeld);
        Assert.False(Tutorial(level).anim!.Enabled);
        Assert.True(level.Host.Find("SettingsDialog")!.ActiveSelf);
        Assert.False(level.Host.Find("Hand")!.ActiveSelf);
        Assert.False(level.Controller.bus!.Find("GuideArrow")!.SceneObject.ActiveSelf);
        // Time alone must not release the hold; only the OK press below does.
        level.Advance(5f);
        Assert.True(animation.IsHeld, "the held animation went on without OK");

        Assert.True(level.Host.Press("OkButton"));
        level.Host.Step(2);
        Assert.False(level.Host.Find("SettingsDialog")!.ActiveSelf);
        Assert.True(Tutorial(level).anim!.Enabled);
        // The history proves that the trigger was fired, and the pending check after it proves
        // that the animator has also used it up, so it cannot start the second part again later.
        Assert.Contains("SecondPart!", Tutorial(level).anim!.History);
        Assert.False(Tutorial(level).anim!.IsTriggerPending("SecondPart"));
        Assert.True(level.Controller.bus!.Find("GuideArrow")!.SceneObject.ActiveSelf);
        Assert.False(Tutorial(level).SceneObject.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(TutorialAnimation.FollowWords, level.Host.Find("Welcome")!.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        level.Advance(TutorialAnimation.FollowStepSeconds + 0.1f);
        Assert.True(animation.IsDone);
        Assert.False(level.Host.Find("Welcome")!.ActiveSelf);
    }

    [Fact]
    public void The_eight_counted_steps_show_the_right_hint_at_each_of_the_two_stops_and_a_ninth_does_nothing()
    {
        using var level = new LevelSession(1);
        FinishIntro(level);
        HowToPlay tutorial = Tutorial(level);
        SceneObject panel = level.Host.Find("HowToPlayPanel")!;
        for (int stop = 0; stop < 2; stop++)
        {
            // Each stop takes four steps: stop 0 covers steps 1 to 4 and stop 1 covers steps 5 to
            // 8.
            int first = stop * 4;
            level.Park();
            // Step and hints are compared as one tuple, so a failure shows both the count and the
            // labels at that moment.
            Assert.Equal((first + 1, (true, false, false)), (tutorial.Step, Hints(level)));
            level.PressDoor();
            level.Host.Step(1);
            Assert.Equal((first + 2, (false, false, false)), (tutorial.Step, Hints(level)));
            // The tap-again hint waits for this stop's own timer to run out; the 0.1 s steps just
            // over it.
            level.Advance(level.Mission.stopTimer[stop] + 0.1f);
            Assert.Equal((first + 3, (false, true, false)), (tutorial.Step, Hints(level)));
            Assert.True(panel.ActiveSelf);
            level.PressDoor();
            level.Host.Step(1);
            Assert.Equal((first + 4, (false, false, false)), (tutorial.Step, Hints(level)));
            // The map hint shows from about 0.5 s to 2.5 s after the doors close, so 3 s clears it
            // before the next stop expects Map to be false. The last stop skips the wait because
            // the panel must already be closed there.
            if (stop == 0) level.Advance(3f);
        }
        Assert.False(panel.ActiveSelf);
        Assert.False(GameManager.Instance.isHowToPlay);
        Assert.False(level.Controller.bus!.Find("GuideArrow")!.SceneObject.ActiveSelf);
        level.Advance(3f);

        // The count still rises to 9, but the 3 s after it would reveal a delayed map hint if this
        // call had started one.
        tutorial.Next();
        level.Advance(3f);
        Assert.Equal((9, (false, false, false)), (tutorial.Step, Hints(level)));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The cases lie 0.1 s either side of both edges of the window: it opens at 0.5 s, between 0.4
    /// and 0.6, and closes at 2.5 s, between 2.4 and 2.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void The_follow_the_map_hint_comes_half_a_second_after_the_doors_close_for_two_seconds(float afterClosing, bool shown)
    {
        using var level = new LevelSession(1);
        FinishIntro(level);
        level.Park();
        level.PressDoor();
        level.Advance(level.Mission.stopTimer[0] + 0.1f);
        // This second press closes the doors, and afterClosing is counted from it.
        level.PressDoor();
        level.Advance(afterClosing);
        Assert.Equal(shown, Hints(level).Map);
    }

    [Fact]
    public void The_guide_arrow_turns_to_the_first_stop_and_after_it_to_the_second()
    {
        using var level = new LevelSession(1);
        Transform levelOne = level.Controller.levels[0].Transform;
        FinishIntro(level);
        Transform arrow = level.Controller.bus!.Find("GuideArrow")!;
        Assert.Same(levelOne.GetChild(0), Tutorial(level).ArrowTarget);
        AssertAims(arrow, levelOne.GetChild(0));

        level.ServeStop();
        Assert.Same(levelOne.GetChild(1), Tutorial(level).ArrowTarget);
        // The target changes as soon as the stop is served, but the arrow gets one frame to turn
        // before its direction is checked.
        level.Host.Step(1);
        AssertAims(arrow, levelOne.GetChild(1));
    }

    static void AssertAims(Transform arrow, Transform target)
    {
        Vector3 toward = Vector3.Normalize(target.Position - arrow.Position);
        // The dot product of two unit vectors is the cosine of their angle, so 0.99 allows about 8
        // degrees of error.
        Assert.True(Vector3.Dot(arrow.Forward, toward) > 0.99f, $"the arrow looks along {arrow.Forward}, the stop is along {toward}");
    }

    /// <summary>
    /// A stored 0 rises to 1, while a stored 3 stays 3: finishing the tutorial must not take back
    /// levels that are already unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void Finishing_the_tutorial_shows_its_own_dialog_and_unlocks_level_two_only_once(int unlockedBefore, int unlockedAfter)
    {
        using var level = new LevelSession(1);
        level.Host.Prefs.SetInt("LevelLocked", unlockedBefore);
        FinishIntro(level);
        level.ServeStop();
        level.ServeStop();
        Assert.True(level.Host.Find("TutorialCompleteDialog")!.ActiveInHierarchy);
        Assert.False(level.Controller.missionCompleteDialog!.ActiveSelf);
        Assert.Equal(unlockedAfter, level.Host.Prefs.GetInt("LevelLocked", -1));
    }

    [Fact]
    public void Restart_from_the_tutorials_end_plays_level_one_afresh_with_only_its_own_stations()
    {
        using var level = new LevelSession(1);
        FinishIntro(level);
        level.ServeStop();
        level.ServeStop();
        // Kept so that the check after Restart can tell a newly built controller from the old one.
        GameController before = level.Controller;
        Assert.True(level.Host.Press("Restart"));
        level.Host.Step(2);

        Assert.NotSame(before, level.Controller);
        Assert.Equal(0, GameManager.Instance.mission_no);
        Assert.True(GameManager.Instance.isHowToPlay);
        Assert.Equal(0, Tutorial(level).Step);
        Assert.True(level.Host.Find("HowToPlayPanel")!.ActiveSelf);
        // The stop list hangs on the static GameManager, so stations of the finished run could
        // linger in it. The count rules out extras, and the scene check rules out stations from
        // the scene that was replaced.
        Assert.Equal(level.Mission.StopNames.Count, GameManager.Instance.bus_stops.Count);
        Assert.All(GameManager.Instance.bus_stops, s => Assert.Same(level.Host.Runtime.ActiveScene, s.Scene));
    }
}
