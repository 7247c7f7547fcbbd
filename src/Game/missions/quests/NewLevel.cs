/*
 * Builds the open world's story as linked quest objects, with its places, dialogs, timers and
 * rewards written out in code. Small factories such as Reach, Drive and Steal create the tasks and
 * pass them through Common for the shared fields. Quest then chains a quest's tasks through
 * PrevTask and NextTask, and GetNewLevels chains the quests through ParentQwest and QwestTree.
 * Both chains follow list order, so moving an entry changes what it falls back to and what it
 * leads to. Transfer is the exception: it replaces one back link after Quest has set them.
 */
using System.Numerics;
using Game.Vehicle;
using static Game.Scenes.Quests.QuestDialogs;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The open world's story: fifteen quests that introduce Winslow, James, Vella and Pedro in turn. The last quest
/// lists the first as its follow-up, so the chain starts over once it is done.
/// </summary>
public class NewLevel
{
    // The height of a spot given on the ground plane alone, and what every steal and leave task of the story shares.
    const float SpotHeight = 2.31f;
    /// <summary>
    /// Goes into countVisualMarks of the steal tasks, together with the mark type below.
    /// </summary>
    const int StealMarks = 2;
    const string StealMarkType = "Enter";
    /// <summary>
    /// Getting out must happen closer than this to the point: 9 units away completes the task,
    /// exactly 10 does not. It is wider than the marker radius of 3 or 4 that the leave tasks use,
    /// so the hero may stop a little outside the marker.
    /// </summary>
    const float LeaveRange = 10f;

    /// <summary>
    /// Speaker names handed to Say. Caption, Hero, Say itself and the numbered conversations come
    /// from the static import at the top.
    /// </summary>
    const string Winslow = "Winslow", James = "James", Vella = "Vella", Pedro = "Pedro";

    /// <summary>A new list of the fifteen quests, in chain order; every call builds new objects.</summary>
    public static List<Qwest> GetNewLevels()
    {
        // The values after a quest's two names are start position, timer and minimap mark, then
        // the reward, the start dialog, the end dialog and the tasks. List order is story order,
        // since the loop below links neighbours by index.
        var quests = new List<Qwest>
        {
            Quest("Tasko", "Get to Work", new(-376.91f, 1.917877f, 217.26f), 0f, 2, Reward(1100, item: -192958), Conversation1, "",
                Reach("Go to bro", At(-305f, 77.9f), start: Say("987435", Caption, "Find Bro Man!."), end: Conversation2),
                Reach("Talk with Winslow", At(-216.4f, -23.1f), end: Say("321454", Winslow, "- Buy the Ammo mate and leave conversation for later."))),

            Quest("Buy item", "Buy ammo", At(-174.29f, -80.55f), 0f, 2, Reward(1210, money: 4000), Say("krekerrtek", Winslow, "- Here is how we can buy Ammo Mate."), "",
                Buy("Buy the Ammo", -2720466, 500, start: Say("buy9mm", Winslow, "Purchase Ammo in Shop"), end: Say("endbuyitem9mm", "Jakson", "- Awesome Work mate!"))),

            Transfer(),
            StreetRacing(),

            Quest("Race 2", "Super race", At(-565.03f, -221.13f), 20f, 4, Reward(2377, item: -967628), Conversation10, "",
                Steal("Get a car", start: Conversation11, end: Say("be", Caption, "-Finish the drive")),
                Drive("Drive to start", At(-590.88f, -220.31f), 30f, 6f, end: Say("--", James, "- 3...2...1...GO!")),
                Drive("Drive to the point", At(-439.4f, -142.5f), 90f, 6f),
                Drive("Drive to point", At(-442.8f, 194.7f), 30f, 6f),
                Drive("Drive to point", At(-389.61f, 456.23f), 0f, 6f)),

            Quest("Race 3", "Drifting Mania", At(-565.03f, -221.13f), 30f, 4, Reward(3637, item: -192768), Conversation12, Conversation13,
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a fast car"), end: Say("be", Caption, "Drive to the start")),
                    Drive("Drive to start", At(-588.5f, -154.4f), 120f, 6f, end: Say("--", James, "- START! Pew-pew-pew!")),
                    .. Checkpoints(
                        (-590.88f, -220.31f, 120f), (-586.27f, 22.3f, 120f), (-586.27f, 193.3f, 30f), (-586.27f, 453.6f, 120f), (-587.9f, 708.3f, 0f),
                        (-726.1f, 865f, 120f), (-559.3f, 952f, 0f), (-558.9f, 710.7f, 30f), (-390.4f, 632.1f, 0f), (-425.6f, 323.2f, 30f),
                        (-438.4f, -145.2f, 0f), (-348.9f, -145f, 30f), (-348f, -392.4f, 0f), (-107.77f, -261.5f, 30f), (-186.6f, -82.4f, 0f),
                        (-188.2f, 455.92f, 30f), (-358.65f, 626.86f, 0f), (-555.4f, 711.3f, 30f), (-559f, 264.43f, 0f)),
                    Finish(),
                ]),

            Quest("Race 4", "Racing Mania Season 2", At(-565.03f, -221.13f), 0f, 4, Reward(5601, item: -521134),
                Say("13212", James, "- The level has raised up. Buckle up to the Seat."), Conversation14,
                [
                    Steal("Get a car", start: Say("324d", Caption, "Get a fast car!"), end: Say("fdgfgdt", Caption, "Drive to start!")),
                    Drive("Drive to start point", At(-590.88f, -220.31f), 120f, 6f, end: Say("4333221", James, "- 3...2...1...START!")),
                    .. Checkpoints(
                        (-439.4f, -142.5f, 0f), (-442.8f, 194.7f, 30f), (-389.61f, 456.23f, 30f), (-284.3f, 456.23f, 0f), (-286f, 660.9f, 30f),
                        (-287.25f, 836.6f, 0f), (-287.25f, 1038.9f, 30f), (-495.47f, 934.6f, 0f), (-460.4f, 840.3f, 30f), (-558.9f, 839f, 30f),
                        (-558.9f, 22.5f, 30f), (-584.61f, -210.38f, 0f)),
                ]),

            Quest("Race 5", "Rush Man ", At(-565.03f, -221.13f), 30f, 4, Reward(4748, gems: 100), Conversation15,
                Say("opa", James, "- This was great! You need to be paid well."),
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a fast car"), end: Say("be", Caption, "Drive to the start")),
                    Drive("Drive to start", At(-590.88f, -220.31f), 90f, 6f, end: Say("--", James, "- Ready...Set...GO!")),
                    .. Checkpoints(
                        (-588.5f, -154.4f, 90f), (-586.27f, 22.3f, 0f), (-586.27f, 193.3f, 30f), (-586.27f, 453.6f, 0f), (-587.9f, 708.3f, 30f),
                        (-726.1f, 865f, 0f), (-559.3f, 952f, 30f), (-558.9f, 710.7f, 0f), (-390.4f, 632.1f, 30f), (-425.6f, 323.2f, 0f),
                        (-438.4f, -145.2f, 30f), (-348.9f, -145f, 0f), (-348f, -392.4f, 30f), (-107.77f, -261.5f, 0f), (-186.6f, -82.4f, 30f),
                        (-188.2f, 455.92f, 0f), (-358.65f, 626.86f, 30f), (-555.4f, 711.3f, 0f), (-559f, 264.43f, 30f)),
                    Finish(),
                ]),

            Quest("Jumping", "Hop up", At(650.2f, 31f), 20f, 4, Reward(9496), Conversation16, Say("67458333", Vella, "- This is Awesome!"),
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a car"), end: Say("be", Caption, "Go the the board pavilion")),
                    .. Jump(new(498.08f, 2.4f, 18.43f), new(480.34f, 8.04f, 25f), new(468.51f, 8.22f, 28.67f), new(450.42f, 3.68f, 36f), "Drive to point"),
                    Reach("Go to the point to trash cans", At(432.8f, 47.5f), start: Say("12", Caption, "Go back to Vella")),
                ]),

            Quest("Jumping 2", "Hop up Season 2", At(650.2f, 31f), 20f, 4, Reward(15177),
                Say("13212", Vella, "- Jump through the channel! I am shooting your video."),
                Say("67458333", Vella, "'Screaming'" + "\n" + "- Cash is sent! Go back to pavilion"),
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a car")),
                    .. Jump(new(498.23f, 2.4f, 85.63f), new(480.34f, 8.04f, 78.8f), new(468.51f, 8.22f, 74.6f), new(450.42f, 3.68f, 67.7f), "Get the point"),
                ]),

            Quest("Jumping 3", "Hop up Season 3", At(650.2f, 31f), 20f, 4, Reward(11690, money: 10000), Conversation17,
                Say("67458333", Vella, "'message'" + "\n" + "- SWAAAG xD"),
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a car")),
                    .. Jump(new(191.1f, 2.4f, -131.1f), new(79.9f, 13.17f, -139.51f), new(45.3f, 15.3f, -141.44f), new(-25f, 2.6f, -143.77f), "Get the point"),
                ]),

            Quest("Jumping 4", "Hop up Season 4", At(650.2f, 31f), 20f, 4, Reward(11690, gems: 125), "", Conversation18,
                [
                    Steal("Get a car", start: Say("kkk", Caption, "Get a car"), end: Say("be", Caption, "Take the distance for the disperse and press the gas pedal!")),
                    .. Jump(new(498.08f, 2.4f, 18.43f), new(480.34f, 8.04f, 25f), new(468.51f, 8.22f, 28.67f), new(450.42f, 3.68f, 36f), "Get the point"),
                ]),

            Quest("Car business", "Moto business", At(-393.39f, 303.6f), 0f, 6, Reward(2377, item: -496484), Conversation19,
                Say("liquidfund", Pedro, "- Here is your liquid fund! We like your tough way of management!"),
                Reach("Go find the Car", new(-292.76f, 2.21f, -1.62f), start: Say("12", Caption, "Get to the point")),
                Steal("Get this Car", start: Say("12", Caption, "Steal the Car")),
                Drive("Drive back to Pedro", At(-393.39f, 303.6f), 0f, 3f, start: Say("12415", Caption, "Drive it to the Pedro's point")),
                Leave("Leave the Car", At(-393.39f, 303.6f), 3f, start: Say("32q54", Caption, "Leave the Car"))),

            Quest("Steal a car 1", "Loot the Moto 2", At(-393.39f, 303.6f), 0f, 6, Reward(3637, money: 12000), Conversation20, Conversation21,
                Reach("Go find the car", new(-292.76f, 2.21f, -26.15f), start: Say("12", Caption, "Get to the point to find the car")),
                Steal("Get this car", VehicleList.Universal, start: Say("12", Caption, "Steal the car")),
                Drive("Drive to point", At(-393.39f, 303.6f), 0f, 4f, VehicleList.Universal, start: Say("12415", Caption, "Drive to the point")),
                Leave("Leave car", At(-393.39f, 303.6f), 4f, VehicleList.Universal, start: Say("32q54", Caption, "Leave the car"))),

            Quest("Steal a car 2", "Loot Prado", At(-393.39f, 303.6f), 0f, 6, Reward(5601, item: -31098), Conversation22,
                Say("ggg", Hero, "- Lively Lavida Man! Your awesome…"),
                Reach("Go find the Jeep", new(-292.76f, 2.21f, -26.15f), radius: 5f, start: Say("12", Caption, "Get to the point")),
                Steal("Choose one Jeep", VehicleList.Jeep, start: Say("12", Caption, "Steal the Jeep")),
                Drive("Drive to point", At(-393.39f, 303.6f), 0f, 4f, VehicleList.Jeep, start: Say("12415", Caption, "Drive back to Pedro")),
                Leave("Leave car", At(-393.39f, 303.6f), 4f, VehicleList.Jeep, start: Say("32q54", Caption, "Leave the car"))),
        };

        // Each quest waits for the one before it and leads to the one after; the last leads back to the first.
        for (int i = 0; i < quests.Count; i++)
        {
            // The first quest gets no parent although the last one leads to it; with the last as
            // its parent, the chain would have no quest that waits for nothing.
            quests[i].ParentQwest = i > 0 ? quests[i - 1] : null;
            // The remainder closes the ring: with 15 quests, index 13 leads to 14, and index 14
            // leads to 15 % 15 = 0.
            quests[i].QwestTree.Add(quests[(i + 1) % quests.Count]);
        }
        return quests;
    }

    // Winslow's delivery: to Carlos and back, the same point each time, with a long last leg that falls back to the first drive.
    static Qwest Transfer()
    {
        // Held in a local because it is used twice: as the third task of the list and as the back
        // link set at the end.
        var toWinslow = Drive("Drive to Winslow", At(-305f, 77.9f), 45f, 6f, start: Say("12415", Caption, "Drive to Winslow's point"),
            end: Say("--", Winslow, "- All ready, I'll be waiting here. Enjoy the ride, see the city!"));
        // These three tasks take indices 0 to 2; the back link below counts on those positions.
        var tasks = new List<BaseTask>
        {
            Reach("Move to Garage", new(-314.58f, 2.39f, -146.92f), start: Say("dsas", Winslow, "- Go to the garage."), end: Conversation4),
            Steal("Get a car", start: Say("12", Caption, "Get the car")),
            toWinslow,
        };
        // Six separate objects at indices 3 to 8, not one task added six times: each needs its own
        // PrevTask and NextTask. Together they carry 6 × 45 = 270 seconds.
        for (int i = 0; i < 6; i++) tasks.Add(Drive("Drive to Carlos", At(-305f, 77.9f), 45f, 6f));
        // Index 9, the 90-second leg whose back link is changed below.
        tasks.Add(Drive("Drive to Carlos", At(-305f, 77.9f), 90f, 6f, start: Say("4352467", Caption, "Ride the car to find Carlos down the street."), end: Conversation5));
        // Index 10; its back link stays as Quest sets it, on the 90-second leg.
        tasks.Add(Drive("Drive to Winslow", At(-305f, 77.9f), 0f, 6f, start: Say("уке455", Caption, "Steer back to Winslow!")));
        // Has to come before the back link is changed, because Quest writes the PrevTask of every
        // task it is given and would overwrite it. The spread copies references, so the list and
        // the quest share the same task objects.
        var quest = Quest("Transfer", "Transfer", At(-174.29f, -80.55f), 0f, 2, Reward(1331, item: -899488), Conversation3, Conversation6, [.. tasks]);
        // Without this, index 9 would fall back to index 8, the sixth short drive. Now getting out
        // on that leg leads to index 2, which sends a hero on foot on to the steal task at index
        // 1, and the six short drives have to be done again. The 9 is a fixed position: a task
        // added or removed before it must change this number too.
        tasks[9].PrevTask = toWinslow;
        return quest;
    }

    /// <summary>
    /// Written out leg by leg instead of through Checkpoints, because several legs have a dialog or
    /// a text of their own and Checkpoints passes neither. The ten drives carry 90 + 90 + 8 × 30 =
    /// 420 seconds, and the last one returns to the coordinates of the start.
    /// </summary>
    static Qwest StreetRacing() => Quest("Street racing", "Ilicit Trial", At(-565.03f, -221.13f), 30f, 4, Reward(1645, gems: 100), Conversation7, Conversation9,
        Steal("Get a car", start: Say("12", Caption, "Get a car")),
        Drive("Drive to start", At(-590.88f, -220.31f), 90f, 6f, start: Say("12415", Caption, "Drive to the start"), end: Say("--", James, "- Ready...Set...GO!")),
        Drive("Drive to the point", At(-586.27f, 22.3f), 90f, 6f, start: Conversation8),
        Drive("Drive to point", At(-586.27f, 193.3f), 30f, 6f, start: Say("уке455", Caption, "Get to the next checkpoint.")),
        Drive("Drive to point", At(-586.27f, 453.6f), 30f, 6f, start: Say("3334445", Caption, "So you understand")),
        Drive("Drive to point", At(-587.9f, 708.3f), 30f, 6f),
        Drive("Drive to point", At(-726.1f, 865f), 30f, 6f),
        Drive("Drive to point", At(-559.3f, 952f), 30f, 6f),
        Drive("Drive to point", At(-558.9f, 710.7f), 30f, 6f, end: Say("333555", Caption, "Now drive back!")),
        Drive("Drive to point", At(-390.4f, 632.1f), 30f, 6f),
        Drive("Drive back to James", At(-590.88f, -220.31f), 30f, 6f, start: Say("11038", Caption, "Finish it!")));

    // Races 3 and 5 end on the same line.
    static DriveToPointTask Finish() => Drive("Drive to finish", At(-585.8f, 21f), 0f, 6f, start: Say("2345456", Caption, "Finish it!"));

    /// <summary>
    /// Turns bare ground points into drives with a radius of 6, one shared text and no dialogs. It
    /// is an iterator, so the tasks come into being when the caller's spread runs through it; a
    /// second pass would make a second set of objects.
    /// </summary>
    static IEnumerable<BaseTask> Checkpoints(params (float X, float Z, float Seconds)[] points)
    {
        // The point (-586.27, 22.3, 120) becomes a drive to (-586.27, 2.31, 22.3) with 120
        // seconds.
        foreach (var (x, z, s) in points) yield return Drive("Drive to point", At(x, z), s, 6f);
    }

    // A springboard run: the run-up, the foot of the board, its lip, and the landing, 30 and 120 extra seconds on the first two.
    static IEnumerable<BaseTask> Jump(Vector3 runUp, Vector3 board, Vector3 lip, Vector3 landing, string lipText)
    {
        // All four points use a radius of 10 instead of the 6 of the race checkpoints. They come
        // as full vectors because the height changes along the run: the first jump goes from 2.4
        // up to 8.04 and 8.22 and lands at 3.68.
        yield return Drive("Drive to start", runUp, 30f, 10f);
        yield return Drive("Drive to the point", board, 120f, 10f);
        yield return Drive(lipText, lip, 0f, 10f);
        yield return Drive("Land here", landing, 0f, 10f);
    }

    /// <summary>
    /// The second argument is Z, not height: At(-305, 77.9) gives (-305, 2.31, 77.9). A spot at
    /// another height needs a full vector, as the first quest's start does.
    /// </summary>
    static Vector3 At(float x, float z) => new(x, SpotHeight, z);

    /// <summary>
    /// One amount field serves both currencies, and gems win. Reward(4748, gems: 100) gives
    /// MoneyReward 100 with RewardInGems set, while Reward(1210, money: 4000) gives 4000 with it
    /// clear. If both were passed, the money would be dropped without notice.
    /// </summary>
    static UniversalReward Reward(int experience, int money = 0, int gems = 0, int item = 0) => new()
    {
        ExperienceReward = experience,
        MoneyReward = gems > 0 ? gems : money,
        RewardInGems = gems > 0,
        ItemRewardID = item,
        RelationRewards = [],
    };

    /// <summary>
    /// Links the tasks in the order given and wraps them in a quest. It overwrites the links a task
    /// already has, so a task object may belong to one quest only and appear there once. Drive and
    /// leave tasks go back to PrevTask when the hero is on foot, so neither kind should come first;
    /// in this story a reach or steal task stands ahead of them.
    /// </summary>
    static Qwest Quest(string name, string title, Vector3 start, float timer, int mark, UniversalReward reward, string startDialog, string endDialog, params BaseTask[] tasks)
    {
        for (int i = 0; i < tasks.Length; i++)
        {
            // The first task has nothing to fall back to and the last has no follower, so both
            // outer links are null; in a quest with a single task, both of its links are.
            tasks[i].PrevTask = i > 0 ? tasks[i - 1] : null;
            tasks[i].NextTask = i + 1 < tasks.Length ? tasks[i + 1] : null;
        }
        // The panel, repeat, minimap marker and extra radius settings are the same for the whole
        // story; a quest that needs another value has to set it on the returned object.
        return new Qwest(tasks)
        {
            Name = name,
            QwestTitle = title,
            Rewards = reward,
            ShowQwestCompletePanel = true,
            TimerValue = timer,
            RepeatableQuest = false,
            MMMarkId = mark,
            MarkForMiniMap = null,
            StartPosition = start,
            AdditionalStartPointRadius = 0f,
            StartDialog = startDialog,
            EndDialog = endDialog,
        };
    }

    /// <summary>
    /// Fills the fields that all task kinds share. It is generic so that a factory can build its
    /// task, pass it through here and still return the concrete type in one expression.
    /// </summary>
    static T Common<T>(T task, string text, float seconds, string start, string end) where T : BaseTask
    {
        task.TaskText = text;
        task.AdditionalTimer = seconds;
        task.DialogData = start;
        task.EndDialogData = end;
        return task;
    }

    /// <summary>
    /// The radius goes into AdditionalPointRadius and stays 0 unless given; the Jeep quest passes
    /// 5. Reach tasks get no extra seconds, as the fixed 0 shows.
    /// </summary>
    static ReachPointTask Reach(string text, Vector3 at, float radius = 0f, string start = "", string end = "") =>
        Common(new ReachPointTask { PointPosition = at, AdditionalPointRadius = radius }, text, 0f, start, end);

    /// <summary>
    /// Seconds come before radius, and both are floats, so swapping them still compiles: 30f, 6f
    /// means 30 seconds and a marker of radius 6. The type is fixed to Car. Where a quest names a
    /// model, its steal, drive and leave tasks must name the same one, or the car that passes one
    /// step is refused at the next.
    /// </summary>
    static DriveToPointTask Drive(string text, Vector3 at, float seconds, float radius, VehicleList model = VehicleList.None, string start = "", string end = "") =>
        Common(new DriveToPointTask { PointPosition = at, SpecificVehicleName = model, PointRadius = radius, VehicleType = VehicleType.Car }, text, seconds, start, end);

    /// <summary>
    /// Takes no end dialog and no seconds. The radius sizes the marker, while the distance allowed
    /// for getting out is LeaveRange. Getting out too far away goes back to the drive task before
    /// it, and that one sends a hero on foot back to the steal task.
    /// </summary>
    static LeaveACarAtPointTask Leave(string text, Vector3 at, float radius, VehicleList model = VehicleList.None, string start = "") =>
        Common(new LeaveACarAtPointTask
        {
            PointPosition = at,
            SpecificVehicleName = model,
            VehicleType = VehicleType.Car,
            Range = LeaveRange,
            PointRadius = radius,
            AtPointDialog = "",
        }, text, 0f, start, "");

    /// <summary>
    /// Has no position, so in the last three quests a reach task leads the hero to the place first.
    /// The model and the Car type are the same pair that Drive and Leave check.
    /// </summary>
    static StealAVehicleTask Steal(string text, VehicleList model = VehicleList.None, string start = "", string end = "") =>
        Common(new StealAVehicleTask { SpecificVehicleName = model, VehicleType = VehicleType.Car, countVisualMarks = StealMarks, markVisualType = StealMarkType }, text, 0f, start, end);

    /// <summary>
    /// The money goes into AddMoneyBeforeStartTask, so the 500 of the ammo quest is an amount added
    /// before the task and not a price; InGems is fixed to false.
    /// </summary>
    static BuyGameItemTask Buy(string text, int item, int money, string start, string end) =>
        Common(new BuyGameItemTask { ItemID = item, AddMoneyBeforeStartTask = money, InGems = false }, text, 0f, start, end);
}
