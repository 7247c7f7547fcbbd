/*
 * Fixes the JSON text that the serializer writes and the ways in which it reads text back,
 * including damaged or hand-written text. The nested records and enumerations serve as sample data
 * and are registered once, in the static constructor, before any test runs. Most tests compare
 * exact strings, so a change in member order, number format or type names shows up here as a
 * failure. The last tests cover the lenient reader and links to scene objects.
 */
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class ZeltoSerializierTests
{
    [Serializable]
    public class Achievment
    {
        public bool isDone;
        public int achiveCounter;
        public int achiveTarget;
    }

    [Serializable]
    public class Node
    {
        public string name = "";
        public Node? left;
        public Node? right;
    }

    /// <summary>
    /// The two enumerations have the same names with swapped numbers, which shows whether a value
    /// travels by name or by number.
    /// </summary>
    public enum Mood { Calm = 0, Angry = 1 }

    public enum MoodReordered { Angry = 0, Calm = 1 }

    [Serializable]
    public class Holder
    {
        public Mood mood;
        public List<int> numbers = new();
        public Dictionary<string, object?> bag = new();
    }

    /// <summary>
    /// A type has to be allowed before text naming it can be read. Mood has no call of its own and
    /// occurs as a member of Holder; MoodReordered is a member of none of these records and gets
    /// its own call.
    /// </summary>
    static ZeltoSerializierTests()
    {
        ZeltoSerializier.AllowType<Achievment>();
        ZeltoSerializier.AllowType<Node>();
        ZeltoSerializier.AllowType<Holder>();
        ZeltoSerializier.AllowType<MoodReordered>();
        ZeltoSerializier.AllowType<Spot>();
    }

    const string Ach = "Game.Tests.Core.ZeltoSerializierTests+Achievment";

    /// <summary>
    /// A plain value or collection at the root is wrapped in $content and $type, while a record
    /// carries $type as its last member. String keys make a JSON object, int keys a list of
    /// Key/Value pairs. Inside a record only members declared as object, like the values of bag,
    /// name their type again.
    /// </summary>
    public static TheoryData<object?, string> Golden => new()
    {
        { 3, """{"$content":3,"$type":"System.Int32"}""" },
        { 1f, """{"$content":1.0,"$type":"System.Single"}""" },
        { 0.5, """{"$content":0.5,"$type":"System.Double"}""" },
        { true, """{"$content":true,"$type":"System.Boolean"}""" },
        { "a\"b", """{"$content":"a\"b","$type":"System.String"}""" },
        { Mood.Angry, """{"$content":"Angry","$type":"Game.Tests.Core.ZeltoSerializierTests+Mood"}""" },
        { null, "null" },
        { new Achievment { isDone = false, achiveCounter = 2, achiveTarget = 5 }, "{\"isDone\":false,\"achiveCounter\":2,\"achiveTarget\":5,\"$type\":\"" + Ach + "\"}" },
        { new Dictionary<string, float> { ["a"] = 0.5f }, """{"$content":{"a":0.5},"$type":"System.Collections.Generic.Dictionary`2[System.String,System.Single]"}""" },
        { new Dictionary<int, string> { [1] = "x" }, """{"$content":[{"Key":1,"Value":"x"}],"$type":"System.Collections.Generic.Dictionary`2[System.Int32,System.String]"}""" },
        { new int[] { 1, 2 }, """{"$content":[1,2],"$type":"System.Int32[]"}""" },
        { new Holder { mood = Mood.Calm, numbers = [4], bag = new() { ["n"] = 1, ["s"] = "t" } },
            """{"mood":"Calm","numbers":[4],"bag":{"n":{"$content":1,"$type":"System.Int32"},"s":{"$content":"t","$type":"System.String"}},"$type":"Game.Tests.Core.ZeltoSerializierTests+Holder"}""" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void WritesTheGoldenText_AndReadsItBack(object? value, string text)
    {
        Assert.Equal(text, ZeltoSerializier.JSONSerialize(value));
        var back = ZeltoSerializier.JSONDeserialize(text);
        // Compared as text because the sample records and collections have no value equality. The
        // text can't tell a wrong number type in every case, hence the extra type check for
        // primitives.
        Assert.Equal(ZeltoSerializier.JSONSerialize(back), text);
        if (value != null && value.GetType().IsPrimitive) Assert.IsType(value.GetType(), back);
    }

    [Fact]
    public void IntStaysInt_FloatStaysFloat()
    {
        Assert.IsType<int>(ZeltoSerializier.JSONDeserialize(ZeltoSerializier.JSONSerialize(3)));
        Assert.IsType<long>(ZeltoSerializier.JSONDeserialize(ZeltoSerializier.JSONSerialize(3L)));
        Assert.IsType<float>(ZeltoSerializier.JSONDeserialize(ZeltoSerializier.JSONSerialize(1f)));
    }

    /// <summary>
    /// Only an object that is met more than once gets an $id, so root has none. In the loop the
    /// root refers to itself, and the reader must return that same instance.
    /// </summary>
    [Fact]
    public void SharedObjects_AreWrittenOnceWithAnId_ThenAsRefs()
    {
        var shared = new Node { name = "s" };
        var root = new Node { name = "r", left = shared, right = shared };
        var text = ZeltoSerializier.JSONSerialize(root);
        Assert.Equal("""{"name":"r","left":{"$id":"1","name":"s","left":null,"right":null},"right":{"$ref":"1"},"$type":"Game.Tests.Core.ZeltoSerializierTests+Node"}""", text);
        var back = ZeltoSerializier.JSONDeserialize<Node>(text)!;
        Assert.Same(back.left, back.right);
        Assert.Equal("s", back.left!.name);

        var loop = new Node { name = "loop" };
        loop.left = loop;
        var again = ZeltoSerializier.JSONDeserialize<Node>(ZeltoSerializier.JSONSerialize(loop))!;
        Assert.Same(again, again.left);
    }

    [Serializable]
    public class Spot
    {
        public System.Numerics.Vector3 at;
        public System.Numerics.Quaternion turn;
        public List<Node> nodes = new();
        public Dictionary<string, Node> named = new();
    }

    [Fact]
    public void SharedRecords_SitAtTheirShallowestPlace_ReferencesMayComeFirst()
    {
        // Deep inside the first list entry and again as the second entry: the full record goes to the entry.
        var inner = new Node { name = "inner" };
        // inner sits three levels down in the first entry and is itself the second entry. The
        // second place is shallower and gets the full record, so the $ref stands earlier in the
        // text than the $id it points to.
        var spot = new Spot { nodes = { new Node { name = "outer", left = new Node { name = "mid", left = inner } }, inner } };
        var text = ZeltoSerializier.JSONSerialize(spot);
        Assert.Contains("""{"name":"mid","left":{"$ref":"1"}""", text);
        Assert.Contains("{\"$id\":\"1\",\"name\":\"inner\"", text);
        var back = ZeltoSerializier.JSONDeserialize<Spot>(text)!;
        Assert.Same(back.nodes[1], back.nodes[0].left!.left);

        // Forward references into lists and maps are filled once the text is read.
        var hand = """{"nodes":[{"$ref":"7"},{"$id":"7","name":"x"}],"named":{"a":{"$ref":"7"},"b":{"$ref":"99"}}}""";
        var read = ZeltoSerializier.JSONDeserialize<Spot>(hand)!;
        Assert.Same(read.nodes[1], read.nodes[0]);
        Assert.Same(read.nodes[1], read.named["a"]);
        // No record carries the id 99, so this reference stays null and the rest is still read.
        Assert.Null(read.named["b"]);
    }

    [Fact]
    public void Vectors_TravelWithLowerCaseMembers()
    {
        var spot = new Spot { at = new(1, 2, 3), turn = new(0, 0, 0, 1) };
        var text = ZeltoSerializier.JSONSerialize(spot);
        Assert.StartsWith("""{"at":{"x":1.0,"y":2.0,"z":3.0},"turn":{"x":0.0,"y":0.0,"z":0.0,"w":1.0}""", text);
        Assert.Equal(spot.at, ZeltoSerializier.JSONDeserialize<Spot>(text)!.at);
        // Upper-case member names and whole numbers are accepted on reading, although writing
        // gives lower case and decimals.
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), ZeltoSerializier.JSONDeserialize<Spot>("""{"at":{"X":4,"Y":5,"Z":6}}""")!.at);
    }

    [Fact]
    public void TypeAndContent_AreReadInEitherOrder()
    {
        Assert.Equal(7, ZeltoSerializier.JSONDeserialize("""{"$type":"System.Int32","$content":7}"""));
        var a = ZeltoSerializier.JSONDeserialize<Achievment>("{\"$type\":\"" + Ach + "\",\"achiveTarget\":9}")!;
        Assert.Equal(9, a.achiveTarget);
    }

    /// <summary>
    /// Both the container and its type arguments have to be allowed: a list of FileInfo fails by
    /// its argument, a queue of int by its container. Empty or broken text raises the same
    /// exception, so callers have one type to catch.
    /// </summary>
    [Theory]
    [InlineData("""{"$content":"x","$type":"System.IO.FileInfo"}""")]
    [InlineData("""{"$content":1,"$type":"No.Such.Type"}""")]
    [InlineData("""{"$content":[],"$type":"System.Collections.Generic.List`1[System.IO.FileInfo]"}""")]
    [InlineData("""{"$content":[],"$type":"System.Collections.Generic.Queue`1[System.Int32]"}""")]
    [InlineData("")]
    [InlineData("{not json")]
    public void UnknownOrForeignTypes_AndNonJson_AreUnreadable(string text)
    {
        Assert.Throws<ZeltoSerializier.UnreadableException>(() => ZeltoSerializier.JSONDeserialize(text));
    }

    /// <summary>
    /// Valid text of the wrong shape does not throw. It gives the default of the requested type:
    /// null for a class, 0 for int.
    /// </summary>
    [Fact]
    public void NullText_GivesTheEmptyValue_AndAMisfitTreeGivesTheDefault()
    {
        Assert.Null(ZeltoSerializier.JSONDeserialize("null"));
        Assert.Null(ZeltoSerializier.JSONDeserialize<Achievment>("""{"$content":3,"$type":"System.Int32"}"""));
        Assert.Equal(0, ZeltoSerializier.JSONDeserialize<int>("{\"isDone\":true,\"$type\":\"" + Ach + "\"}"));
    }

    /// <summary>
    /// The text "lots" can't become an int, so that counter stays 0. The unknown member is ignored,
    /// and reading goes on to the target after it.
    /// </summary>
    [Fact]
    public void AnUnreadableMember_KeepsItsDefault_TheRestIsRebuilt()
    {
        var a = ZeltoSerializier.JSONDeserialize<Achievment>("{\"isDone\":true,\"achiveCounter\":\"lots\",\"achiveTarget\":5,\"unknown\":1,\"$type\":\"" + Ach + "\"}")!;
        Assert.True(a.isDone);
        Assert.Equal(0, a.achiveCounter);
        Assert.Equal(5, a.achiveTarget);
    }

    [Fact]
    public void Enumerations_AreReadByName()
    {
        var text = ZeltoSerializier.JSONSerialize(Mood.Calm);
        // Only the type name is swapped. Read by number, 0 would come back as Angry; read by name,
        // Calm stays Calm and becomes 1.
        var reordered = text.Replace("+Mood", "+MoodReordered");
        Assert.Equal(MoodReordered.Calm, ZeltoSerializier.JSONDeserialize(reordered));
        Assert.Equal(1, (int)(MoodReordered)ZeltoSerializier.JSONDeserialize(reordered)!);
    }

    [Fact]
    public void NumbersConvertToTheWidthOfTheField()
    {
        var a = ZeltoSerializier.JSONDeserialize<Achievment>("{\"achiveCounter\":4.0,\"$type\":\"" + Ach + "\"}")!;
        Assert.Equal(4, a.achiveCounter);
    }

    /// <summary>
    /// The third case holds an escaped quote, which must not be taken for the end of the string, or
    /// the control character after it would be left raw. In the last case the line feeds stand
    /// between tokens and are kept.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"x\ny\"}", "{\"a\":\"x\\ny\"}")]
    [InlineData("{\"a\":\"x\r\n\ty\"}", "{\"a\":\"x\\r\\n\\ty\"}")]
    [InlineData("{\"a\":\"q\\\"\u0001\"}", "{\"a\":\"q\\\"\\u0001\"}")]
    [InlineData("{\n\"a\":\n\"b\"\n}", "{\n\"a\":\n\"b\"\n}")]
    public void The_lenient_read_escapes_raw_control_characters_inside_strings_only(string raw, string escaped)
        => Assert.Equal(escaped, ZeltoSerializier.EscapeRawControls(raw));

    /// <summary>
    /// The strict reader rejects the same text, so a caller has to choose the lenient form
    /// explicitly.
    /// </summary>
    [Fact]
    public void A_raw_line_feed_in_a_string_is_unreadable_strictly_and_read_leniently()
    {
        const string text = "{\"Name\":\"two\nlines\",\"$type\":\"Game.GlobalComponent.Qwest.Qwest\"}";
        Assert.Throws<ZeltoSerializier.UnreadableException>(() => ZeltoSerializier.JSONDeserialize<Game.GlobalComponent.Qwest.Qwest>(text));
        Assert.Equal("two\nlines", ZeltoSerializier.JSONDeserializeLenient<Game.GlobalComponent.Qwest.Qwest>(text)!.Name);
    }

    [Fact]
    public void A_records_link_to_a_scene_object_travels_as_none()
    {
        // The host is there because the task's target is a live game object.
        using var host = new Engine.Hosting.HeadlessHost();
        var task = new Game.GlobalComponent.Qwest.BaseTask { Target = new Engine.GameObject("Marker").Transform };
        Assert.Contains("\"Target\":null", ZeltoSerializier.JSONSerialize(task));
    }
}
