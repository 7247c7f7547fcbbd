/*
 * Checks which quests the hub offers, by game mode and by progress. Each test builds quests in
 * code, chains them if needed and hands them to the fixture, which starts a hub that reads its own
 * copies; later steps therefore use the loaded quest, not the one built here.
 */
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.Tests.Missions;

public class QuestHubTests : QuestFixture
{
    [Fact]
    public void The_open_world_offers_parentless_quests_and_a_finished_quest_offers_its_follow_up_and_stays_done()
    {
        var first = Quest("First", Reach("Go"));
        var second = Quest("Second", Reach("Go on"));
        Chain(first, second);
        StartHub([first, second]);
        Assert.Equal(["First"], Hub.availableQwests.Select(q => q.Name));
        Assert.Same(Loaded("First"), Assert.Single(StartMarkers).Qwest);

        var q = Loaded("First");
        Hub.StartQwest(q);
        Assert.Same(q, Hub.MarkedQwest);
        // Raising the arrival event directly finishes the quest's only task, with no hero or
        // marker involved.
        GameEventManager.Event.PointReachedEvent(default, q.GetCurrentTask());

        Assert.Empty(Hub.ActiveQwests);
        Assert.Equal(["Second"], Hub.availableQwests.Select(a => a.Name));
        Assert.Equal([$"{MessageType.QuestStart} First title", $"{MessageType.QuestFinished} First title"], Lines);
        Assert.True(QwestProfile.QwestStatus.ContainsKey("First"));

        Restart();
        StartHub([first, second]);
        Assert.Equal(["Second"], Hub.availableQwests.Select(a => a.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_other_modes_load_no_quest(int mode)
    {
        StartHub([Quest("First", Reach("Go"))], mode);
        Assert.Empty(Hub.allQwests);
        Assert.Empty(StartMarkers);
    }
}
