/*
 * Checks NrbfRecordList against the platform's own serializer, in both directions and byte for
 * byte, and checks that unsuitable payloads are refused. Sample builds lists of Map, and the Write
 * and Read helpers turn them into rows and back through Row and FromRow, all relying on the member
 * order in Schema. BadPayload makes the failing inputs, either by damaging a good payload or by
 * serializing some other type. The small classes at the end exist as such wrong types.
 */
using System.Collections;

namespace Zestora.Engine.Tests.Platform;

public class NrbfRecordListTests
{
    /// <summary>
    /// Row and FromRow address members by their position in this list, so a change of order or type
    /// here must be made there too. The library name is taken from Map's real assembly because it
    /// is part of the bytes compared with the platform's.
    /// </summary>
    private static readonly NrbfSchema Schema = new("Map", typeof(Map).Assembly.FullName!,
    [
        new("Level", NrbfMemberType.Int32),
        new("TargetScore", NrbfMemberType.Int32),
        new("LimitTime", NrbfMemberType.Single),
        new("Fruits", NrbfMemberType.Int32Array),
        new("Freeze", NrbfMemberType.Int32),
        new("Power1", NrbfMemberType.Int32),
        new("Power2", NrbfMemberType.Int32),
        new("Power3", NrbfMemberType.Int32),
        new("Stars", NrbfMemberType.Int32),
        new("Locked", NrbfMemberType.Boolean),
        new("HightScore", NrbfMemberType.Int32),
    ]);

    // ---- the same bytes as the platform's serializer ----

    public static TheoryData<string> Lists => new() { "empty", "one", "nulls", "eighty-four" };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Our_writer_produces_the_platform_serializers_bytes(string name)
    {
        // A list built from an array has a backing array of exactly its length and version 0, which is what we write.
        var maps = new List<Map?>(Sample(name));

        // Compares whole payloads, so a difference in record order, ids or the coding of null runs
        // fails even where both forms would load.
        Assert.Equal(PlatformSerializer.Serialize(maps), Write(maps));
    }

    // ---- both directions, member by member ----

    [Fact]
    public void A_list_the_platform_serializer_wrote_reads_back_member_by_member()
    {
        // Built by Add: the backing array is longer than the list (128 for 84), the version is not 0.
        var maps = new List<Map?>();
        // Adding one by one is deliberate, since copying the sample in one go would lose the spare
        // capacity and the changed version that this test needs.
        foreach (var m in Sample("eighty-four"))
        {
            maps.Add(m);
        }

        var read = Read(PlatformSerializer.Serialize(maps));

        AssertSameMaps(maps, read);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_we_wrote_loads_in_the_platform_serializer_member_by_member(string name)
    {
        var maps = Sample(name);

        var loaded = Assert.IsType<List<Map?>>(PlatformSerializer.Deserialize(Write(maps)));

        AssertSameMaps(maps, loaded);
    }

    [Fact]
    public void Records_of_any_library_name_read()
    {
        var maps = Sample("nulls");
        // Only the library name differs from Schema. Read below still uses Schema with Map's own
        // assembly name, so it succeeds only if that name is not compared.
        var elsewhere = new NrbfSchema("Map", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", Schema.Members);
        using var stream = new MemoryStream();
        NrbfRecordList.Write(stream, elsewhere, maps.Select(Row).ToList());

        AssertSameMaps(maps, Read(stream.ToArray()));
    }

    [Fact]
    public void Rows_that_do_not_fit_the_schema_are_refused_before_anything_is_written()
    {
        var row = Row(Sample("one")[0])!;
        // Index 2 is LimitTime. A boxed int is not converted to float, so the row has to be
        // rejected.
        row[2] = 61; // an int where the schema has a float
        using var stream = new MemoryStream();

        Assert.Throws<ArgumentException>(() => NrbfRecordList.Write(stream, Schema, [row]));
        // An empty stream shows that the rows are checked before even the header goes out, so a
        // refused write leaves no partial payload.
        Assert.Equal(0, stream.Length);
    }

    // ---- payloads that are not a list of Map ----

    public static TheoryData<string> BadPayloads => new()
    {
        "empty", "garbage", "header only", "last byte missing", "a string", "a list of int", "a dictionary",
        "a null root", "a list of another class", "a Map with a text Level", "a Map without HightScore",
        "a size beyond the array",
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Payloads_that_are_not_a_list_of_Map_fail_with_NrbfFormatException(string name)
    {
        var e = Assert.Throws<NrbfFormatException>(() => Read(BadPayload(name)));
        // The exception must also carry a readable message, not just the right type.
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Every_truncation_of_a_good_payload_fails_with_NrbfFormatException()
    {
        // This sample has runs of nulls and a record without an array, so the cuts fall inside
        // more kinds of record than a plain list would give.
        var good = Write(Sample("nulls"));

        // Runs from the empty payload to one byte short, leaving out the complete payload, which
        // is valid.
        for (var length = 0; length < good.Length; length++)
        {
            var cut = good[..length];
            // Recording the exception instead of asserting on it lets the message name the cut,
            // and also reports a cut that was read without any error.
            var e = Record.Exception(() => Read(cut));
            Assert.True(e is NrbfFormatException, $"cut at {length} of {good.Length}: {e?.GetType().Name ?? "no exception"}");
        }
    }

    // ---- helpers ----

    private static List<Map?> Sample(string name) => name switch
    {
        "empty" => [],
        "one" => [new Map { Level = 1, TargetScore = 10000, LimitTime = 61, Fruits = [1, 2, 6, 4, 7], Freeze = 1 }],
        // A single null, a run of two, a run too long for one byte, and a record without fruits.
        "nulls" => [Varied(0), null, Varied(1), null, null, WithoutFruits(Varied(2)), .. Enumerable.Repeat<Map?>(null, 300), Varied(3)],
        _ => Enumerable.Range(0, 84).Select(i => (Map?)Varied(i)).ToList(),
    };

    /// <summary>
    /// Derives distinct, repeatable values from the index so that swapped members or records show
    /// up. For i = 5 the time is 61 + 10 + 0.5 = 71.5, the fruits are 6, 2, 3, 4, 6 and the score
    /// is 180. For i = 0 the score is -5, which covers a negative number.
    /// </summary>
    private static Map Varied(int i) => new()
    {
        Level = i + 1,
        TargetScore = i < 21 ? 1000 + 100 * i : 2700 + 100 * i,
        LimitTime = 61 + 2 * i + (i % 3) * 0.25f,
        Fruits = [1 + i % 8, 2, 3, 4, 5 + i % 4],
        Freeze = i % 6,
        Power1 = i >= 16 ? 1 : 0,
        Power2 = i >= 16 ? 3 : 0,
        Power3 = i % 2,
        Stars = i % 4,
        Locked = i > 0,
        HightScore = i * 37 - 5,
    };

    /// <summary>
    /// Changes the map it is given and returns that same object, so pass one that nothing else
    /// uses.
    /// </summary>
    private static Map WithoutFruits(Map m)
    {
        m.Fruits = null;
        return m;
    }

    private static byte[] BadPayload(string name)
    {
        // Written anew on each call, so a case may edit these bytes in place without affecting
        // another.
        var good = Write(Sample("one"));
        switch (name)
        {
            case "empty":
                return [];
            case "garbage":
                // The formula gives the same bytes on every run, starting 0, 138, so a failure can
                // be repeated.
                return Enumerable.Range(0, 512).Select(i => (byte)(i * 7919 % 251)).ToArray();
            case "header only":
                // The header is one record-type byte and four 4-byte integers, 17 bytes in all, so
                // the cut falls exactly between two records.
                return good[..17];
            case "last byte missing":
                return good[..^1];
            case "a string":
                return PlatformSerializer.Serialize("Map");
            case "a list of int":
                return PlatformSerializer.Serialize(new List<int> { 1, 2, 3 });
            case "a dictionary":
                return PlatformSerializer.Serialize(new Dictionary<string, int> { ["Level"] = 1 });
            case "a null root":
                // Header naming root 1, then only a null: no record 1 exists.
                return [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 10, 11];
            case "a list of another class":
                return PlatformSerializer.Serialize(new List<Level> { new() });
            case "a Map with a text Level":
                // The rename writes this type under the name "Map", so the class name matches and
                // the refusal has to come from the type of Level.
                return PlatformSerializer.Serialize(new List<MapWithTextLevel> { new() }, new PlatformSerializer.Rename(typeof(MapWithTextLevel), "Map"));
            case "a Map without HightScore":
                // Renamed in the same way, so the missing member is what the reader has to notice.
                return PlatformSerializer.Serialize(new List<MapWithoutHightScore> { new() }, new PlatformSerializer.Rename(typeof(MapWithoutHightScore), "Map"));
            case "a size beyond the array":
                // The list's members are a reference to the array (9, 3), then _size.
                var at = IndexOf(good, [9, 3, 0, 0, 0]) + 5;
                // Five bytes past the start of the reference is the low byte of the little-endian
                // size. It goes from 1 to 2 while the array still holds one entry.
                good[at] = 2;
                return good;
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        // Failing loudly here keeps a changed layout from leaving the payload undamaged or damaged
        // in the wrong place.
        throw new InvalidOperationException("pattern not found");
    }

    private static byte[] Write(IEnumerable<Map?> maps)
    {
        using var stream = new MemoryStream();
        NrbfRecordList.Write(stream, Schema, maps.Select(Row).ToList());
        return stream.ToArray();
    }

    private static List<Map?> Read(byte[] payload)
    {
        using var stream = new MemoryStream(payload);
        return NrbfRecordList.Read(stream, Schema).Select(FromRow).ToList();
    }

    /// <summary>
    /// The order must be that of Schema. A null map becomes a null row, which stands for a null
    /// entry in the list and not for a record of empty members.
    /// </summary>
    private static object?[]? Row(Map? m) => m is null
        ? null
        : [m.Level, m.TargetScore, m.LimitTime, m.Fruits, m.Freeze, m.Power1, m.Power2, m.Power3, m.Stars, m.Locked, m.HightScore];

    /// <summary>
    /// Unboxing demands the exact type, so a float returned as another number type would throw
    /// here. Fruits is cast to a nullable array because a record may have none.
    /// </summary>
    private static Map? FromRow(object?[]? r) => r is null
        ? null
        : new Map
        {
            Level = (int)r[0]!, TargetScore = (int)r[1]!, LimitTime = (float)r[2]!, Fruits = (int[]?)r[3], Freeze = (int)r[4]!,
            Power1 = (int)r[5]!, Power2 = (int)r[6]!, Power3 = (int)r[7]!, Stars = (int)r[8]!, Locked = (bool)r[9]!, HightScore = (int)r[10]!,
        };

    private static void AssertSameMaps(IList expected, IList actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (e, a) = ((Map?)expected[i], (Map?)actual[i]);
            if (e is null || a is null)
            {
                // Two nulls match and the loop moves on; a null on one side alone fails with the
                // entry's index.
                Assert.True(e is null && a is null, $"entry {i}: one of the two is null");
                continue;
            }

            Assert.Equal(
                (e.Level, e.TargetScore, e.LimitTime, e.Freeze, e.Power1, e.Power2, e.Power3, e.Stars, e.Locked, e.HightScore),
                (a.Level, a.TargetScore, a.LimitTime, a.Freeze, a.Power1, a.Power2, a.Power3, a.Stars, a.Locked, a.HightScore));
            // Compared apart from the tuple, whose equality would compare the two arrays by
            // reference and fail for equal contents.
            Assert.Equal(e.Fruits, a.Fruits);
        }
    }

    [Serializable]
    private sealed class Level
    {
        public int Number = 1;
    }

    /// <summary>
    /// Has the schema's member names in the same order, with Level as text being the one
    /// difference, so no other mismatch can cause the refusal.
    /// </summary>
    [Serializable]
    private sealed class MapWithTextLevel
    {
        public string Level = "one";
        public int TargetScore = 1;
        public float LimitTime = 1;
        public int[] Fruits = new int[5];
        public int Freeze = 1;
        public int Power1 = 1;
        public int Power2 = 1;
        public int Power3 = 1;
        public int Stars = 1;
        public bool Locked = true;
        public int HightScore = 1;
    }

    /// <summary>
    /// Matches the schema's names and types up to Locked and lacks just the last member.
    /// </summary>
    [Serializable]
    private sealed class MapWithoutHightScore
    {
        public int Level = 1;
        public int TargetScore = 1;
        public float LimitTime = 1;
        public int[] Fruits = new int[5];
        public int Freeze = 1;
        public int Power1 = 1;
        public int Power2 = 1;
        public int Power3 = 1;
        public int Stars = 1;
        public bool Locked = true;
    }
}
