/*
 * Turns the story quests' conversations into dialog JSON strings. Each conversation property
 * passes a name and its actor and replica pairs to Talk, which writes them in order through Quote
 * and closes the object with the type annotation. The properties hold no state: the string is
 * built anew at each read. The JSON is put together by hand, so its field names and type
 * annotation have to agree with the dialog type that is read from it.
 */
using System.Text;

namespace Game.Scenes.Quests;

/// <summary>
/// The dialogs of the built-in story quests as the dialog JSON the quests carry. A line break inside a replica is a
/// raw line feed in the text, as the dialog reader takes it.
/// </summary>
public static class QuestDialogs
{
    /// <summary>
    /// Written into $type as it stands, without going through Quote, so it must stay free of quotes
    /// and backslashes. It names a class by text, so the compiler won't notice here when that class
    /// is renamed or moved.
    /// </summary>
    public const string DialogType = "Game.DialogSystem.Dialog";
    /// <summary>
    /// Goes into Actor for text that no character speaks, such as the hints on the car showcase and
    /// the race points.
    /// </summary>
    public const string Caption = "--";
    public const string Hero = "You";

    /// <summary>The dialog JSON of one dialog: its name, not saved, the replicas in order and the type annotation.</summary>
    public static string Talk(string name, params (string Actor, string Replica)[] replics)
    {
        // Commas and brackets are placed by hand, so a new field needs its own separator. Say("a",
        // "b", "c") gives
        // {"DialogName":"a","SaveDialog":false,"Replics":[{"Actor":"b","Replica":"c"}],"$type":"Game.DialogSystem.Dialog"}.
        // With no replicas the result is still well formed, with Replics as an empty array.
        var json = new StringBuilder();
        json.Append("{\"DialogName\":");
        Quote(json, name);
        json.Append(",\"SaveDialog\":false,\"Replics\":[");
        for (int i = 0; i < replics.Length; i++)
        {
            // The separator goes before each replica but the first, so no comma is left hanging
            // before the closing bracket.
            if (i > 0) json.Append(',');
            json.Append("{\"Actor\":");
            Quote(json, replics[i].Actor);
            json.Append(",\"Replica\":");
            Quote(json, replics[i].Replica);
            json.Append('}');
        }
        json.Append("],\"$type\":\"").Append(DialogType).Append("\"}");
        return json.ToString();
    }

    /// <summary>A dialog of one replica.</summary>
    public static string Say(string name, string actor, string replica) => Talk(name, (actor, replica));

    // Only the quote and the backslash are escaped: line feeds and other letters stay as they are.
    static void Quote(StringBuilder json, string text)
    {
        // The outer quotes are added here, so callers pass bare text: a"b\c comes out as
        // "a\"b\\c", and empty text as "". A null text throws at the loop below.
        json.Append('"');
        foreach (char c in text)
        {
            if (c is '"' or '\\') json.Append('\\');
            json.Append(c);
        }
        json.Append('"');
    }

    /// <summary>
    /// These become the Actor text, so one constant keeps a speaker's name spelled the same in each
    /// conversation.
    /// </summary>
    const string Winslow = "Winslow", James = "James", Vella = "Vella", Pedro = "Pedro", Carlos = "Carlos", Trisha = "Trisha";

    // The conversations, by their number in the chain.

    public static string Conversation1 => Talk("Start_11",
        (Winslow, "'sms message' – Be Here ASAP!"),
        (Hero, "'texting' – On it!"));

    /// <summary>
    /// Same DialogName as the conversation before it. Names repeat among these dialogs (Convey, Kek
    /// and 13212 do too), so a name can't serve as a key to one conversation.
    /// </summary>
    public static string Conversation2 => Talk("Start_11",
        (Winslow, "- Hey bro! Welcome to the hotel by the sea, the best place of the city. How is it?"),
        (Hero, "- Big time, that's lit."),
        (Winslow, "- I have a first small job for you. Nothing hard for a cold-blooded shooter and a war veteran like you."),
        (Winslow, "- Things are bad here. The mayor sold the island."),
        (Winslow, "- And the gangs?" + "\n" + "- They only kill each other."));

    public static string Conversation3 => Talk("Convey",
        (Winslow, "- Carlos needs people. Get yourself hired by him."),
        (Winslow, "- Take a car from the garage, or any car you find, carry my luggage to Carlos and come back."),
        (Hero, "- Easy"));

    public static string Conversation4 => Talk("as",
        (Caption, "This is the car showcase. The motorbikes and cars you buy appear here."));

    public static string Conversation5 => Talk("8814555",
        (Hero, "- Winslow sent me."),
        (Carlos, "- Good. Put the luggage here, I take the delivery."),
        (Hero, "- Need some help here?"),
        (Carlos, "- No job for you yet. Come back later."),
        (Carlos, "- The gang left many dead these days, so keep your eyes open. And thanks for the transfer!"),
        (Hero, "- Deal, bye!"));

    public static string Conversation6 => Talk("Kek",
        (Winslow, "- It is Wonderful Mate! Keep the payment as gift! "),
        (Winslow, "There are some Bros racing across the street… Wanna Join?."));

    /// <summary>
    /// The fee and the reward are only words here; nothing in this class takes or pays money, so a
    /// changed amount has to be changed in this text as well.
    /// </summary>
    public static string Conversation7 => Talk("Convey",
        (James, "- I am James. Show me what you can do behind the wheel."),
        (James, "- The joining fee is 5000$."),
        (James, "- Welcome to the street racers! Here is your reward."));

    /// <summary>
    /// The name mixes Cyrillic letters with digits. Quote copies them unescaped, so the string must
    /// be stored and read in an encoding that keeps them.
    /// </summary>
    public static string Conversation8 => Talk("уке455",
        (Caption, "To complete quest you need to drive through all points before time runs out."),
        (Caption, "Now get to the next point and etc, until finish."));

    public static string Conversation9 => Talk("Kek",
        (James, "- Good payment, man. You earned it."),
        (James, "- Come back for the next race."),
        (James, "- Tresta knows everything about motorbikes."),
        (James, "- And Pedro deals in cars."),
        (James, "- Hope you get what I say."));

    public static string Conversation10 => Talk("13212",
        (Hero, "- Sup, shawty!"),
        (Trisha, "It’s time to shut up and drive on the straight-line! Show your skills now!"),
        (Trisha, "-We will send you some money! Go back to James for next quest."));

    public static string Conversation11 => Talk("kkk",
        (Caption, "Get a fast car"),
        (Caption, "- Nick of time! Start the race.."));

    public static string Conversation12 => Talk("13212",
        (James, "- Good Job! Keep Racing man"),
        (Hero, "- Not difficult."));

    public static string Conversation13 => Talk("opa",
        (James, "- Ooo! Skrrt-skrrt!"),
        (Hero, "-  Was Easy Peasy."));

    public static string Conversation14 => Talk("dsfeee",
        (James, "- Vella is looking for you."),
        (James, "- She films car tricks on the springboards. Go and see her."));

    public static string Conversation15 => Talk("13212",
        (James, "- Rush to race! On the big island. Do it now!"),
        (Hero, "- Let's do it!"));

    public static string Conversation16 => Talk("13212",
        (Hero, "- Sup, shawty!"),
        (Vella, "- Jump the springboard over the fence of the skate park for me!"),
        (Vella, "- Then come back here for your earnings."));

    public static string Conversation17 => Talk("13212",
        (Vella, "- The next two jumps go over the channel."),
        (Vella, "- I film them for my boss. He will send you the funds."));

    /// <summary>
    /// Each replica puts a heading on its own line. The "\n" is a real line feed by the time Quote
    /// sees it and stays raw inside the JSON string, which a strict JSON parser refuses.
    /// </summary>
    public static string Conversation18 => Talk("67458333",
        (Vella, "'Message'" + "\n" + "- Thanks!))"),
        (Hero, "'Message'" + "\n" + "- - Wouldn’t it be a reward if I go out with you today?"),
        (Vella, "'Message'" + "\n" + "- Rush on the gas gear and reach next job!"));

    public static string Conversation19 => Talk("Convey",
        (Pedro, "- You wanna sell vehicles?"),
        (Hero, "- Chikohawa… We are here to help ya!"),
        (Pedro, "- Take this oldie to the point round the corner of the streer!"),
        (Hero, "- Understand, thanks."));

    public static string Conversation20 => Talk("Convey",
        (Pedro, "- The hot moto is near the southside in dale. Go and bring mama here!"),
        (Pedro, "- Don’t let it rust down! Drive moto here."),
        (Hero, "- No problems"));

    public static string Conversation21 => Talk("iiirrerwe",
        (Pedro, "- I like how you drive. Next time I will test your aim with guns."),
        (Hero, "- Hm, thanks."));

    public static string Conversation22 => Talk("Convey",
        (Pedro, "- Two jeeps stand outside the science lab. Take them and bring them over here."),
        (Hero, "- Ok."));
}
