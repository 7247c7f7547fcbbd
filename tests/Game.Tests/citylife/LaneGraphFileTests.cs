/*
 * Checks that lane graphs survive being written to text and read back, and that the one-pass
 * reader agrees with the general codec. Links form cycles and several links can lead to the same
 * point, so the tests compare which record a link reaches as well as the field values. City graphs
 * make the round trip through both readers, and small handwritten texts cover references, missing
 * keys and odd layouts. For those the codec's answer is the measure: LaneGraphText.Read has to
 * give the same graph, the same null or the same exception.
 */
using System.Numerics;
using System.Text.Json;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Tests.City;

/// <summary>
/// The tests need no host or scene, since they work on plain records and strings.
/// </summary>
public class LaneGraphFileTests
{
    /// <summary>
    /// Generated on first use and then shared by the four round-trip cases, which read the plan
    /// without changing it.
    /// </summary>
    static readonly Lazy<CityPlan> Plan = new(() => CityPlan.Generate(1));

    // The codec, and the one-pass reader the traffic loads its maps with.
    public static TheoryData<string, bool> Graphs => new() { { "roads", false }, { "sidewalks", false }, { "roads", true }, { "sidewalks", true } };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void CityGraphs_RoundTrip_KeepingPointIdentity(string name, bool onePass)
    {
        var graph = name == "roads" ? Plan.Value.RoadGraph : Plan.Value.SidewalkGraph;
        var text = ZeltoSerializier.JSONSerialize(graph);
        // TryReadPlain answers null for a text it does not read itself, so the check below also
        // proves that the city graphs fit the one-pass layout.
        var back = onePass ? LaneGraphText.TryReadPlain(text) : ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text);
        Assert.NotNull(back);

        Assert.Equal(graph.Length, back.Length);
        // Maps an original record to its slot by reference, so two points with equal fields keep
        // separate entries. If the link of point 5 leads to point 9, the loaded point 5 has to
        // lead to the loaded point 9.
        var index = new Dictionary<RoadPoint, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < graph.Length; i++) index[graph[i]] = i;
        // Holds the loaded records by reference, so a copy with equal fields would not count as a
        // member.
        var loaded = new HashSet<RoadPoint>(back, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < graph.Length; i++)
        {
            Assert.Equal(graph[i].Point, back[i].Point);
            Assert.Equal(graph[i].LineCount, back[i].LineCount);
            Assert.Equal(graph[i].SpeedLimit, back[i].SpeedLimit);
            Assert.Equal(graph[i].RoadLinks.Length, back[i].RoadLinks.Length);
            for (int k = 0; k < graph[i].RoadLinks.Length; k++)
            {
                // A link leads to the very record the array holds, not to a copy.
                var target = back[i].RoadLinks[k].Link!;
                Assert.Contains(target, loaded);
                Assert.Same(back[index[graph[i].RoadLinks[k].Link!]], target);
                Assert.Equal(graph[i].RoadLinks[k].SpacerLineWidth, back[i].RoadLinks[k].SpacerLineWidth);
            }
        }
    }

    [Fact]
    public void TheText_HasTheAssetLayout_AndStaysShallow()
    {
        // Two points that link to each other are the smallest cycle: writing each link's target in
        // full would never end, so a reference is needed. Point a keeps the default speed limit
        // and b sets its own.
        var a = new RoadPoint(new Vector3(1, 2, 3), 2);
        var b = new RoadPoint(new Vector3(4, 5, 6), 2) { SpeedLimit = 40f };
        a.RoadLinks = [new RoadLink(b, 1f)];
        b.RoadLinks = [new RoadLink(a, 1f)];
        var text = ZeltoSerializier.JSONSerialize(new[] { a, b });

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal("Game.Traffic.RoadPoint[]", root.GetProperty("$type").GetString());
        var first = root.GetProperty("$content")[0];
        // Ids are written as strings, not numbers, and the handwritten texts in this class follow
        // the same form.
        Assert.Equal(JsonValueKind.String, first.GetProperty("$id").ValueKind);
        Assert.Equal(1f, first.GetProperty("Point").GetProperty("x").GetSingle());
        Assert.Equal(3f, first.GetProperty("Point").GetProperty("z").GetSingle());
        Assert.Equal(2, first.GetProperty("LineCount").GetInt32());
        // No speed limit is stored as the largest float, and that number has to come back
        // unchanged from its decimal text.
        Assert.Equal(float.MaxValue, first.GetProperty("SpeedLimit").GetSingle());
        var link = first.GetProperty("RoadLinks")[0];
        Assert.Equal(1f, link.GetProperty("SpacerLineWidth").GetSingle());
        // The second point is written in full in its own array slot; the link refers to it.
        Assert.True(link.GetProperty("Link").TryGetProperty("$ref", out _));
        Assert.Equal(40f, root.GetProperty("$content")[1].GetProperty("SpeedLimit").GetSingle());

        // A long chain does not nest link by link.
        var chain = Enumerable.Range(0, 500).Select(i => new RoadPoint(new Vector3(i, 0, 0), 1)).ToArray();
        for (int i = 0; i + 1 < chain.Length; i++)
        {
            chain[i].RoadLinks = [.. chain[i].RoadLinks, new RoadLink(chain[i + 1], 0f)];
            chain[i + 1].RoadLinks = [.. chain[i + 1].RoadLinks, new RoadLink(chain[i], 0f)];
        }
        // Parsing throws when the nesting passes 8. With references the deepest object sits at
        // level 6: root, content array, point, links array, link, reference. A point written in
        // full inside a link would carry its own link's target to level 9.
        using var deep = JsonDocument.Parse(ZeltoSerializier.JSONSerialize(chain), new JsonDocumentOptions { MaxDepth = 8 });
    }

    [Fact]
    public void HandNestedText_WithBackwardAndForwardReferences_LoadsOnePointPerRecord()
    {
        // The first point carries the second inside its link; the third entry is met by reference before its definition.
        const string text = """
        {"$type":"Game.Traffic.RoadPoint[]","$content":[
          {"$id":"1","Point":{"x":0,"y":0,"z":0},"LineCount":2,"RoadLinks":[
            {"Link":{"$id":"2","Point":{"x":10,"y":0,"z":0},"RoadLinks":[{"Link":{"$ref":"1"}},{"Link":{"$ref":"3"},"SpacerLineWidth":1}]},"SpacerLineWidth":1}]},
          {"$ref":"2"},
          {"$id":"3","Point":{"x":20,"y":0,"z":0},"RoadLinks":[{"Link":{"$ref":"2"},"SpacerLineWidth":1}]}
        ]}
        """;
        // Point 3 is referred to from inside point 2, itself inside point 1, before its definition
        // is reached, so the reader has to complete that link later with the same record.
        var points = ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text)!;
        Assert.Equal(3, points.Length);
        Assert.Same(points[1], points[0].RoadLinks[0].Link);
        Assert.Same(points[0], points[1].RoadLinks[0].Link);
        Assert.Same(points[2], points[1].RoadLinks[1].Link);
        Assert.Same(points[1], points[2].RoadLinks[0].Link);
        // Missing keys keep their defaults.
        Assert.Equal(0, points[1].LineCount);
        Assert.Equal(0f, points[1].RoadLinks[0].SpacerLineWidth);
        Assert.Equal(RoadPoint.NoSpeedLimit, points[2].SpeedLimit);
        // The width comes from the link that leads to the given point; a point without a link to
        // itself gives 0.
        Assert.Equal(1f, points[1].GetSpaceLineWidthToNode(points[2]));
        Assert.Equal(0f, points[1].GetSpaceLineWidthToNode(points[1]));
    }

    /// <summary>
    /// Opens the wrapper and its content array, so the texts that start with it have to close both
    /// with "]}".
    /// </summary>
    const string Head = "{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[";

    // Texts the one-pass reader reads itself, and texts it hands to the codec: the traffic gets the same graph.
    public static TheoryData<string, bool> Texts => new()
    {
        { Head + """{"$id":"1","Point":{"x":0,"y":0,"z":0},"LineCount":2,"RoadLinks":[{"Link":{"$id":"2","Point":{"x":10,"y":0,"z":0},"RoadLinks":[{"Link":{"$ref":"1"}},{"Link":{"$ref":"3"},"SpacerLineWidth":1}]},"SpacerLineWidth":1}]},{"$ref":"2"},{"$id":"3","Point":{"x":20,"y":0,"z":0},"RoadLinks":[{"Link":{"$ref":"2"},"SpacerLineWidth":1}]}]}""", true },
        { Head + """{"$ref":"2"},{"$id":"2","Point":{"x":1.5,"y":-2,"z":3.25},"RoadLinks":[{"Link":{"$ref":"9"},"SpacerLineWidth":0.5},null],"SpeedLimit":30}]}""", true },
        { Head + """null,{},{"RoadLinks":null,"LineCount":1},{"Point":{"z":7}}]}""", true },
        { """{"$content":[{"$id":"1","Point":{"x":1,"y":0,"z":0},"LineCount":1,"RoadLinks":[{"Link":{"$ref":"1"}}]}],"$type":"Game.Traffic.RoadPoint[]"}""", true },
        // Outside the one-pass layout: numbers as strings, capital vector keys, keys the records do not have, no wrapper,
        // a whole number written 2.0, another root type, no type, text after the root, no JSON at all.
        { Head + """{"$id":"1","Point":{"X":1,"y":"2","z":3},"LineCount":"2","RoadLinks":[{"Link":{"$ref":"1"},"SpacerLineWidth":"1"}]}]}""", false },
        { Head + """{"$id":"1","Point":{"x":1,"y":0,"z":0},"Colour":"red","RoadLinks":[{"Link":{"$ref":"1","Point":{"x":5}}}]}]}""", false },
        { """[{"$id":"1","Point":{"x":1,"y":0,"z":0},"LineCount":3,"RoadLinks":[{"Link":{"$ref":"1"}}]}]""", false },
        { Head + """{"$id":"1","LineCount":2.0,"SpeedLimit":1e39}]}""", false },
        { """{"$content":[1,2],"$type":"System.Int32[]"}""", false },
        { """{"$content":[{"LineCount":1}]}""", false },
        { Head + """{"LineCount":1}]} trailing""", false },
        { "{not json", false },
        { "", false },
    };

    /// <summary>
    /// The flag says whether the one-pass reader takes the text itself. The accepted texts include
    /// a reference to an id that is never defined, null entries, null links and the type written
    /// after the content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void LaneMapText_ReadsAsTheCodecReadsIt(string text, bool onePass)
    {
        // Checked apart from the result, because Read gives the right graph either way and would
        // hide a text that went to the other reader than expected.
        Assert.Equal(onePass, LaneGraphText.TryReadPlain(text) != null);
        RoadPoint[]? expected;
        // The codec runs first and sets the expectation. If it finds the text unreadable, Read has
        // to throw the same exception type, and there is no graph left to compare.
        try { expected = ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text); }
        catch (ZeltoSerializier.UnreadableException)
        {
            Assert.Throws<ZeltoSerializier.UnreadableException>(() => LaneGraphText.Read(text));
            return;
        }
        var actual = LaneGraphText.Read(text);
        // Null is a proper answer here, for instance for an array of integers, and both readers
        // have to give it.
        if (expected == null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        AssertSameGraph(expected, actual);
    }

    /// <summary>Equal fields, and links that lead to records matching one for one (the same record always the same).</summary>
    static void AssertSameGraph(RoadPoint?[] expected, RoadPoint?[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        // Pairs an expected record with its actual one at the first meeting; a later meeting has
        // to find the same partner.
        var match = new Dictionary<RoadPoint, RoadPoint>(ReferenceEqualityComparer.Instance);
        // A queue instead of recursion keeps the call stack flat however long the chain of links
        // is.
        var todo = new Queue<(RoadPoint?, RoadPoint?)>();
        for (int i = 0; i < expected.Length; i++) todo.Enqueue((expected[i], actual[i]));
        while (todo.Count > 0)
        {
            var (e, a) = todo.Dequeue();
            if (e == null) { Assert.Null(a); continue; }
            Assert.NotNull(a);
            // This ends the walk on cycles. For a point linked to itself the first visit stores
            // the pair, and the link brings the same pair back, which is checked and not expanded
            // again.
            if (match.TryGetValue(e, out var seen)) { Assert.Same(seen, a); continue; }
            // Keeps the match one to one: without it, two expected points merged into one actual
            // record could pass if their fields were equal.
            Assert.DoesNotContain(a, match.Values);
            match[e] = a;
            Assert.Equal(e.Point, a.Point);
            Assert.Equal(e.LineCount, a.LineCount);
            Assert.Equal(e.SpeedLimit, a.SpeedLimit);
            // Null and empty link arrays are told apart, and null entries inside an array have to
            // sit at the same index on both sides.
            Assert.Equal(e.RoadLinks == null, a.RoadLinks == null);
            if (e.RoadLinks == null) continue;
            Assert.Equal(e.RoadLinks.Length, a.RoadLinks!.Length);
            for (int k = 0; k < e.RoadLinks.Length; k++)
            {
                Assert.Equal(e.RoadLinks[k] == null, a.RoadLinks[k] == null);
                if (e.RoadLinks[k] == null) continue;
                Assert.Equal(e.RoadLinks[k].SpacerLineWidth, a.RoadLinks[k].SpacerLineWidth);
                todo.Enqueue((e.RoadLinks[k].Link, a.RoadLinks[k].Link));
            }
        }
    }

    /// <summary>
    /// Text that cannot be parsed throws, whereas valid JSON of another type gives null, so a
    /// caller can tell the two failures apart.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    public void BadText_IsUnreadable(string text)
        => Assert.Throws<ZeltoSerializier.UnreadableException>(() => ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text));

    [Fact]
    public void AnotherRootType_IsNotAGraph()
        => Assert.Null(ZeltoSerializier.JSONDeserialize<RoadPoint[]>("""{"$content":[1,2],"$type":"System.Int32[]"}"""));
}
