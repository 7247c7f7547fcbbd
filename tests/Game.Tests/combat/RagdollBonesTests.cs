/*
 * Checks how RagdollBones ties a bone name to an object of a rig, first by comparing two names and
 * then by searching a small hierarchy. A rig prefix or a difference in case may stand on either
 * side, but the rest of the name has to agree in full, so Spine does not match Spine1.
 */
using Engine;
using Engine.Hosting;
using Game.Combat;

namespace Game.Tests.Combat;

public class RagdollBonesTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("mixamorig:Hips", "hips", true)]
    [InlineData("hips", "mixamorig:Hips", true)]
    [InlineData("Hips", "mixamorig:Hips", true)]
    [InlineData("rig:mixamorig:Spine1", "mixamorig:Spine1", true)]
    [InlineData("mixamorig:HeadTop_End", "mixamorig:Head", false)]
    [InlineData("mixamorig:LeftUpLeg", "mixamorig:LeftLeg", false)]
    [InlineData("mixamorig:Spine", "mixamorig:Spine1", false)]
    public void BoneNames_MatchWhateverTheRigsPrefixOrCase_ButNeverAnotherBone(string objectName, string bone, bool matches)
        => Assert.Equal(matches, RagdollBones.Matches(objectName, bone));

    [Fact]
    public void ARigWithPlainNames_FindsItsBonesParentsFirst()
    {
        var root = new GameObject("Body");
        var hips = new GameObject("hips");
        hips.Transform.SetParent(root.Transform, false);
        var head = new GameObject("head");
        head.Transform.SetParent(hips.Transform, false);
        // The name begins with Head, so a search that compared beginnings could take this object
        // for the head.
        var end = new GameObject("HeadTop_End");
        end.Transform.SetParent(head.Transform, false);
        Assert.Same(hips.Transform, RagdollBones.Find(root.Transform, "mixamorig:Hips"));
        Assert.Same(head.Transform, RagdollBones.Find(root.Transform, "Head"));
        // A bone the rig lacks gives null, not the closest name.
        Assert.Null(RagdollBones.Find(root.Transform, "LeftToeBase"));
    }
}
