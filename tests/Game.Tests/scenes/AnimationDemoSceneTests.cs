/*
 * Plays the animation demo scene for 600 frames without a display and watches the hero's animator.
 * It collects the states seen on layer 0, requires the head to point up outside the clips that
 * tilt the body, and ends by requiring at least four states and no logged warnings.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class AnimationDemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void DemoScene_CyclesClips_KeepsTheHeroUpright_AndLogsNoWarning()
    {
        _host.LoadScene(AnimationDemoScene.SceneName);
        var hero = GameObject.Find("Hero")!;
        var anim = hero.GetComponent<Animator>()!;
        var seen = new HashSet<int>();
        for (int f = 0; f < 600; f++)
        {
            _host.Frame();
            seen.Add(anim.GetCurrentAnimatorStateInfo(0).ShortNameHash);
            var head = anim.GetBoneTransform(HumanBodyBones.Head)!;
            // Lying clips (death, getting up) put the head down; upright ones must keep it up under the look-at.
            if (!IsLying(anim)) Assert.True(head.Up.Y > 0.5f, $"frame {f}: head up {head.Up}, chest up {anim.GetBoneTransform(HumanBodyBones.Chest)!.Up}");
        }
        Assert.True(seen.Count >= 4, $"{seen.Count} states seen");
        Assert.Empty(_host.Warnings);
    }

    static bool IsLying(Animator a)
    {
        // The next state counts too, because during a blend into one of these clips the head may
        // already be dropping.
        foreach (var n in new[] { "Death", "GetUpFromBack", "GetUpFromChest", "Swim", "Glide", "Fly", "Swing", "Climb" })
            if (a.GetCurrentAnimatorStateInfo(0).IsName(n) || a.GetNextAnimatorStateInfo(0).IsName(n)) return true;
        return false;
    }
}
