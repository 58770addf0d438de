/*
 * Runs the tutorial as a counter: each Next call acts on the current count and then raises it, and
 * counts 4 to 7 show the same hints as 0 to 3 for the second stop. EnableArrow has to run before
 * the arrow can turn, because it finds the bus, the arrow and the first target that Update reads.
 * Game.isHowToPlay goes up in Start and down at count 7; SettingsDialog reads it to decide whether
 * OK moves the tutorial's animation on.
 */
using Townbus.Engine.Animation;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Game.Bus;

/// <summary>
/// The first level's guide: hints for the door button at the first two stops, the guide arrow over
/// the bus turning to the next stop, and the tutorial's own completion dialog. The bus and the door
/// button advance it one counted step at a time.
/// </summary>
public sealed class HowToPlay : Component
{
    const float FollowMapAfterSeconds = 0.5f, FollowMapForSeconds = 2f;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public GameController? gameController;
    bool followArrow;
    Transform? guideArrow;
    Transform? bus;
    Transform? target;
    int count;
    public SceneObject? tapOnDoorLable;
    public SceneObject? tapOnDoorAgainLable;
    public SceneObject? followtheMapLable;
    public SceneObject? settingDialog;
    public Animator? anim;
    public SceneObject? tutorialCompleteDialog;
#pragma warning restore IDE1006

    public int Step => count;
    public Transform? ArrowTarget => target;

    static GameManager Game => GameManager.Instance;

    protected override void Start() => Game.isHowToPlay = true;

    public void EnableArrow()
    {
        bus = gameController?.bus;
        guideArrow = bus?.Find("GuideArrow");
        guideArrow?.SceneObject.SetActive(true);
        target = LevelOnePoint(0);
        if (target is not null) Runtime.Log.Write(target.SceneObject.Name);
        if (SceneObject.GetComponent<Image>() is Image overlay) overlay.RaycastTarget = false;
        followArrow = true;
    }

    public void EnableSettingDialog() => settingDialog?.SetActive(true);
    public void PlayNextAnimation() => anim?.SetTrigger("SecondPart");
    public void PauseAnimation() { if (anim is not null) anim.Enabled = false; }
    public void PlayAnimation() { if (anim is not null) anim.Enabled = true; }

    /// <summary>
    /// Picks a child of the first level's transform as an arrow target. With no levels or too few
    /// children it gives null, and Update then leaves the arrow's rotation alone: with a single
    /// child, index 1 fails the check 1 &gt;= 1.
    /// </summary>
    Transform? LevelOnePoint(int child)
    {
        SceneObject[] levels = gameController?.levels ?? [];
        if (levels.Length == 0 || child >= levels[0].Transform.ChildCount) return null;
        return levels[0].Transform.GetChild(child);
    }

    protected override void Update()
    {
        if (!followArrow || guideArrow is null || target is null) return;
        System.Numerics.Vector3 toward = target.Position - guideArrow.Position;
        // Below about 0.001 units apart there is no usable direction to look along, so the arrow
        // keeps its last rotation.
        if (toward.LengthSquared() > 1e-6f)
            guideArrow.Rotation = Engine.Scenes.Transform.LookRotation(toward, System.Numerics.Vector3.UnitY);
    }

    public void Next()
    {
        // Both the switch and the checks after it use the count from before this call, so the
        // first call runs case 0. From 8 on nothing matches and a call only raises the count.
        int before = count;
        switch (before)
        {
            case 0 or 4: tapOnDoorLable?.SetActive(true); break;
            case 1 or 5: tapOnDoorLable?.SetActive(false); break;
            case 2 or 6: tapOnDoorAgainLable?.SetActive(true); break;
            case 3 or 7:
                tapOnDoorAgainLable?.SetActive(false);
                Invoke(nameof(EnableFollowTheMapLable), FollowMapAfterSeconds);
                break;
        }
        // The fourth call ends the first stop's hints, so the arrow turns from point 0 to point 1.
        if (before == 3) target = LevelOnePoint(1);
        if (before == 7)
        {
            Transform.Parent?.SceneObject.SetActive(false);
            Game.isHowToPlay = false;
            guideArrow?.SceneObject.SetActive(false);
        }
        count = before + 1;
    }

    void EnableFollowTheMapLable()
    {
        followtheMapLable?.SetActive(true);
        Invoke(nameof(DeActivateFollowTheMapLable), FollowMapForSeconds);
    }

    void DeActivateFollowTheMapLable() => followtheMapLable?.SetActive(false);

    public void TutorialComplete()
    {
        ProgressRules.ApplyLevelUnlock(Runtime.Prefs, Game);
        tutorialCompleteDialog?.SetActive(true);
    }

    public void Restart()
    {
        // The mission number and stop list live in the shared GameManager, not in this component,
        // so they are reset before the scene loads again.
        Game.mission_no = 0;
        Game.bus_stops.Clear();
        Runtime.ReloadActiveScene();
    }
}
