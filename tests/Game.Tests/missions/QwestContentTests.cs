/*
 * Checks the JSON form of quests: writing and reading back, the layouts accepted from hand-written
 * text, and the handling of bad input. Chain builds quests whose references form cycles and share
 * objects, and the round trip must restore them as the same objects, not as copies. The remaining
 * tests feed text straight to QwestContent.Read.
 */
using System.Numerics;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Tests.Missions;

public class QwestContentTests
{
    /// <summary>Two chained quests whose tasks link back, loop through a counter and share one reward.</summary>
    static List<Qwest> Chain()
    {
        // One reward object is given to both quests, so the reader has to restore a shared
        // reference.
        var reward = new UniversalReward { MoneyReward = 100, RelationRewards = [new FactionRelationReward { Faction = Faction.Police, ChangeRelationValue = -2 }] };
        var walk = new ReachPointTask { TaskText = "Walk", PointPosition = new Vector3(1, 2, 3), AdditionalPointRadius = 4 };
        var drive = new DriveToPointTask { TaskText = "Drive", PointRadius = 6, VehicleType = VehicleType.Car, SpecificVehicleName = VehicleList.Jeep };
        var again = new CounterTask { TaskChecksCount = 3 };
        walk.NextTask = drive;
        drive.PrevTask = walk;
        drive.NextTask = again;
        again.PrevTask = drive;
        // Closes a loop from walk to drive to again and back to walk. Plain nesting could not
        // express this, so the document needs "$ref" entries.
        again.ReturnTask = walk;
        // The dialog is itself JSON text with a raw line feed inside; it must come back character
        // for character as an ordinary string.
        var first = new Qwest([walk, drive, again]) { Name = "First", QwestTitle = "One", Rewards = reward, StartDialog = "{\"a\":\"x\ny\"}" };
        var second = new Qwest([new TeleportPlayerToPositionTask { targetRotarion = Quaternion.Identity }]) { Name = "Second", Rewards = reward, ParentQwest = first };
        first.QwestTree.Add(second);
        return [first, second];
    }

    [Fact]
    public void A_written_document_reads_back_with_its_links_to_the_same_objects()
    {
        using var host = new HeadlessHost();
        var text = QwestContent.Write(Chain());
        // The type name is stored with the task, because TasksList is declared with the base type
        // and the reader must create the derived one.
        Assert.Contains("\"$type\":\"Game.GlobalComponent.Qwest.ReachPointTask\"", text);
        Assert.Contains("\"$ref\"", text);

        var read = QwestContent.Read(text, "test");

        Assert.Equal(["First", "Second"], read.Select(q => q.Name));
        var (first, second) = (read[0], read[1]);
        Assert.Same(first, second.ParentQwest);
        Assert.Same(second, Assert.Single(first.QwestTree));
        // Equal values would not be enough: two separate rewards of 100 would fail here.
        Assert.Same(first.Rewards, second.Rewards);
        var walk = Assert.IsType<ReachPointTask>(first.TasksList[0]);
        var drive = Assert.IsType<DriveToPointTask>(first.TasksList[1]);
        var again = Assert.IsType<CounterTask>(first.TasksList[2]);
        Assert.Same(drive, walk.NextTask);
        Assert.Same(walk, drive.PrevTask);
        Assert.Same(walk, again.ReturnTask);
        Assert.Equal((new Vector3(1, 2, 3), 4f), (walk.PointPosition, walk.AdditionalPointRadius));
        Assert.Equal((6f, VehicleType.Car, VehicleList.Jeep), (drive.PointRadius, drive.VehicleType, drive.SpecificVehicleName));
        Assert.Equal("{\"a\":\"x\ny\"}", first.StartDialog);
        Assert.Equal(Quaternion.Identity, ((TeleportPlayerToPositionTask)second.TasksList[0]).targetRotarion);
        Assert.Equal(-2f, first.Rewards.RelationRewards![0].ChangeRelationValue);
    }

    // The C# "\n" below is a raw line feed inside the JSON string.
    const string RawQuest = "{\"Name\":\"Raw\",\"TasksList\":[{\"TaskText\":\"line one\nline two\",\"$type\":\"Game.GlobalComponent.Qwest.ReachPointTask\"}]}";

    /// <summary>
    /// The first document is a bare array, the second wraps the array in "$content" with the list
    /// type beside it. In both, "$type" comes after the other keys, so the reader cannot count on
    /// finding it first.
    /// </summary>
    [Theory]
    [InlineData("[" + RawQuest + "]")]
    [InlineData("{\"$content\":[" + RawQuest + "],\"$type\":\"System.Collections.Generic.List`1[Game.GlobalComponent.Qwest.Qwest]\"}")]
    public void Hand_written_documents_may_hold_raw_line_feeds_and_either_list_form(string text)
    {
        using var host = new HeadlessHost();
        var q = Assert.Single(QwestContent.Read(text, "test"));
        Assert.Equal("line one\nline two", Assert.IsType<ReachPointTask>(q.TasksList[0]).TaskText);
        // Absent keys keep the new object's values.
        Assert.Empty(q.QwestTree);
        // A missing mark ID stays at -1, not at the zero an int would otherwise hold.
        Assert.Equal(-1, q.MMMarkId);
    }

    /// <summary>
    /// The first two sources are refused as a whole, one for its syntax and one for its type. The
    /// third is a valid list, and only its quest without tasks is dropped.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not a quest list")]
    [InlineData("""{"$type":"Some.Other.Type","$content":[]}""", "is not a quest list")]
    [InlineData("""[{"Name":"Empty","TasksList":[]}]""", "Quest 'Empty' of test has no tasks")]
    public void A_bad_source_or_quest_is_left_out_with_one_line(string text, string line)
    {
        using var host = new HeadlessHost();
        // The expected line is announced before the read that logs it.
        host.ExpectLog("Quests", line);
        Assert.Empty(QwestContent.Read(text, "test"));
    }
}
