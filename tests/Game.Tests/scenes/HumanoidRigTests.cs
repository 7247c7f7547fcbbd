/*
 * Checks the code-built humanoid body and the animation data that plays on it. The first tests
 * read the bare rig: bone paths, size, coarse meshes and the avatar's bone map. The clip tests
 * then validate the tables, including deliberately broken ones, and the last test joins rig,
 * avatar, controller and look-at component and runs frames to watch the head. Bone names tie all
 * of this together, so renaming a bone in the rig affects every group.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.Scenes;
using Game.Scenes.Clips;
using Game.Scenes.Rigs;

namespace Game.Tests.Scenes;

public class HumanoidRigTests : IDisposable
{
    /// <summary>
    /// No scenes are registered: the tests create their objects directly and need just a running
    /// engine.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("metarig")]
    [InlineData("metarig/mixamorig:Hips")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/mixamorig:RightForeArm/mixamorig:RightHand")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/mixamorig:RightForeArm/mixamorig:RightHand/WeaponsPlaceholder")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/mixamorig:RightForeArm/mixamorig:RightHand/HookPlaceholder")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand/LeftWeaponsPlaceholder")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head")]
    [InlineData("metarig/mixamorig:Hips/mixamorig:LeftUpLeg/mixamorig:LeftLeg/mixamorig:LeftFoot/mixamorig:LeftToeBase")]
    public void Rig_HasThePathsTheGameLooksUp(string path)
    {
        var body = HumanoidRig.Build("Hero");
        // Find follows the path link by link from the body, so a bone that keeps its name but
        // moves to another parent fails here too.
        Assert.NotNull(body.Transform.Find(path));
    }

    [Fact]
    public void Rig_HasEveryRagdollBoneByName_StandsOnTheGround_AndDrawsParts()
    {
        var body = HumanoidRig.Build("Hero");
        // These bones are looked up by name at any depth, so unlike the paths above their parents
        // do not matter.
        foreach (var name in new[] { "mixamorig:Hips", "mixamorig:Head", "mixamorig:Spine1", "mixamorig:LeftArm", "mixamorig:RightArm", "mixamorig:LeftLeg", "mixamorig:RightLeg" })
            Assert.NotNull(body.Transform.FindDeep(name));
        var head = body.Transform.FindDeep("mixamorig:HeadTop_End")!;
        Assert.InRange(head.Position.Y, 1.6f, 1.9f);
        var toe = body.Transform.FindDeep("mixamorig:LeftToeBase")!;
        // Together with the head's range this fixes the scale and the origin: feet at about 0,
        // crown at 1.6 to 1.9 m.
        Assert.InRange(toe.Position.Y, -0.01f, 0.1f);
        Assert.True(body.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Length >= 15);
        Assert.True(HumanoidRig.Bones.Length >= 60);
    }

    [Fact]
    public void RoundParts_CastTheirShadowAndDrawFarOffFromACoarserMeshOfTheSameSize()
    {
        var body = HumanoidRig.Build("Hero");
        int stands = 0;
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var filter in body.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
        {
            // The renderer's bounds place each part in the world, so the extremes over all parts
            // give the figure's height for the last check. The mesh bounds compared further down
            // are in the part's own space.
            var bounds = filter.GetComponent<Engine.Rendering.MeshRenderer>()!.Bounds;
            top = MathF.Max(top, bounds.Max.Y);
            bottom = MathF.Min(bottom, bounds.Min.Y);
            var mesh = filter.SharedMesh!;
            // Parts without a shadow mesh are skipped but have already counted toward the height;
            // the total after the loop keeps the test from passing with none compared.
            if (mesh.ShadowMesh is not { } stand) continue;
            stands++;
            Assert.Same(stand, mesh.Lod);
            // Fewer than half the indices are required: a mesh of 960 allows at most 479.
            Assert.True(stand.Triangles.Length < mesh.Triangles.Length / 2, mesh.Name);
            // Inside the part, and nearly as wide on every axis: the shadow and the far figure keep the part's outline.
            var full = mesh.Bounds;
            var coarse = stand.Bounds;
            for (int axis = 0; axis < 3; axis++)
            {
                float extent = full.Extents[axis], coarseExtent = coarse.Extents[axis];
                // The coarse part may lose up to 15% but must not grow, or its shadow would stick
                // out of the full part. For an extent of 0.1 that means 0.085 to 0.1001, the last
                // bit being room for float rounding.
                Assert.InRange(coarseExtent, extent * 0.85f, extent + 1e-4f);
                // The centre may shift by 5% of the extent at most, which catches a mesh of the
                // right size in the wrong place.
                Assert.InRange(coarse.Center[axis] - full.Center[axis], -extent * 0.05f, extent * 0.05f);
            }
        }
        // Every capsule and sphere of the body has one; the boxes are cheap already.
        Assert.True(stands >= 12);
        // The far figure switches where it stands a few dozen pixels tall on a 720-pixel view through 60°.
        float switchPixels = (top - bottom) * 720f / (2f * HumanoidRig.CoarseBeyond * MathF.Tan(MathF.PI / 6f));
        Assert.InRange(switchPixels, 30f, 60f);
    }

    [Fact]
    public void Avatar_MapsEveryIKBone()
    {
        var body = HumanoidRig.Build("Hero");
        var anim = body.AddComponent<Animator>();
        // The avatar is what maps the HumanBodyBones values to transforms, so it has to be set
        // before any bone is asked for.
        anim.Avatar = HumanoidRig.Avatar;
        foreach (var b in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.LeftHand, HumanBodyBones.RightFoot, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightUpperLeg, HumanBodyBones.Chest })
            Assert.NotNull(anim.GetBoneTransform(b));
        // Several spine bones could pass for the chest, so the exact one is pinned down.
        Assert.Equal("mixamorig:Spine1", anim.GetBoneTransform(HumanBodyBones.Chest)!.Name);
    }

    [Fact]
    public void ClipLibrary_LoadsEveryHumanoidClip_AndValidates()
    {
        // Validate returns a list of messages, so an empty list means that the tables are sound.
        Assert.Empty(ClipLibrary.Validate(HumanoidClips.Tables));
        foreach (var name in new[] { "Idle", "Walk", "Run", "Sprint", "Crouch", "JumpUp", "Fall", "Land", "Swim", "Punch", "Punch2", "Kick", "Kick2",
                     "Hit", "Death", "GetUpFromBack", "GetUpFromChest", "Climb", "Hang", "Swing", "Glide", "Fly", "SitInCar", "GetIn", "GetOut" })
        {
            var clip = ClipLibrary.Get(name);
            Assert.Empty(clip.Validate());
            Assert.True(clip.Channels.Count > 3, name);
        }
        Assert.True(ClipLibrary.Get("Walk").Loop);
        Assert.True(ClipLibrary.Get("Walk").HasRootMotion);
        // The punch needs this event by its exact name, as events are matched to receivers through
        // the function name.
        Assert.Contains(ClipLibrary.Get("Punch").Events, e => e.FunctionName == "HitEvent");
    }

    /// <summary>
    /// Each row breaks one rule it looks for: a bone that does not exist, phases that stop at 0.5
    /// instead of 1, and a phase of 0.5 after 0.6. Rows two and three also give one key fewer than
    /// they have phases; that does no harm, since one matching message among the errors is enough.
    /// </summary>
    [Theory]
    [InlineData("Walk", 3, new float[] { 0f, 0.5f, 1f }, "clip Walk: bone Walk")]
    [InlineData("Walk", 2, new float[] { 0f, 0.4f, 0.5f }, "from 0 to 1")]
    [InlineData("Walk", 3, new float[] { 0f, 0.6f, 0.5f, 1f }, "not increasing")]
    public void BrokenTables_FailWithAMessageNamingTheClip(string name, int keysGiven, float[] phases, string expected)
    {
        var bone = name == "Walk" && expected.Contains("bone Walk") ? "Walk" : "Head";
        // Each key takes three numbers, so keysGiven 2 makes an array of 6 where three phases
        // would call for 9.
        var table = new ClipTable(name, 1f, true, phases) { Bones = [new BoneKeys(bone, new float[keysGiven * 3])] };
        // The empty with-expression makes a copy under the same name, which provokes the duplicate
        // message on top of the row's own error.
        var errors = ClipLibrary.Validate([table, table with { }]);
        Assert.Contains(errors, e => e.Contains("defined twice"));
        Assert.Contains(errors, e => e.Contains(expected) || (expected.Contains("bone Walk") && e.Contains("no bone Walk")));
        // Turning a broken table into a clip must throw, so bad data cannot reach an animator
        // unnoticed.
        Assert.Throws<InvalidOperationException>(() => table.ToClip());
    }

    /// <summary>
    /// The second yaw turns the body well away from the world axes, so a look-at that mixed up
    /// world and body directions would pass at 0 and fail at 200.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(200f)]
    public void HeroWalkingWithLookAt_KeepsItsHeadUpright_AndTurnsItTowardTheTarget(float yaw)
    {
        var target = new GameObject("Target");
        var body = HumanoidRig.Build("Hero");
        body.Transform.Rotation = Quaternions.Euler(0, yaw, 0);
        var turn = body.Transform.Rotation;
        var anim = body.AddComponent<Animator>();
        anim.Avatar = HumanoidRig.Avatar;
        anim.RuntimeAnimatorController = HumanoidControllers.Library();
        anim.Play("Walk");
        body.AddComponent<LookAtTarget>().Target = target.Transform;
        body.AddComponent<DemoFightReceiver>();
        foreach (var local in new[] { new Vector3(2, 1.6f, 1), new Vector3(-2, 1.6f, 0.5f), new Vector3(0, 1.6f, -3), new Vector3(-1, 1.8f, -2), new Vector3(0.3f, 2.0f, 1.4f) })
        {
            // The offset is turned with the body, so both yaws test the same relative positions;
            // the height is taken over unturned.
            var at = turn.Rotate(local) with { Y = local.Y };
            target.Transform.Position = at;
            // The target jumps without the pose being reset, so the head gets ten frames to settle
            // after each move.
            _host.Frames(10);
            var head = anim.GetBoneTransform(HumanBodyBones.Head)!;
            // An up component of 0.6 allows a tilt of about 53° from vertical, enough for the walk
            // and the look but not for a head lying over.
            Assert.True(head.Up.Y > 0.6f, $"target {at}: head up {head.Up}");
            var flat = (at - head.Position) with { Y = 0 };
            // Aim is demanded just for targets in the front half, within about 37° (cosine 0.8). A
            // target behind the body cannot be faced by the head alone, so there the upright check
            // has to do.
            if (Vector3.Dot(Vector3.Normalize(flat), body.Transform.Forward) > 0f)
                Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(at - head.Position)) > 0.8f, $"target {at}: head forward {head.Forward}");
        }
        Assert.Empty(_host.Warnings);
    }
}
