using System.Formats.Nrbf;
using System.Text;
using CsCheck;
using Pelora.Foundation.Persistence.Nrbf;
using Xunit;
using SaveObject = Pelora.Tests.Foundation.Persistence.SaveManager.SaveObject;
using SaveTimes = Pelora.Tests.Foundation.Persistence.JEVTime.SaveTimes;

namespace Pelora.Tests.Foundation.Persistence;

public sealed class SaveCodecTests
{
    /// <summary>
    /// Town is registered on top of the regular save types because the "typed members" root writes
    /// one, and the codec refuses types it was not given.
    /// </summary>
    private static readonly SaveCodec Codec = new([.. SaveTypes.All, typeof(Town)]);

    private static readonly DateTime Noon = new(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>One of each thing a save holds, with the layouts that trip a writer up.</summary>
    private static List<SaveObject> RichSave()
    {
        const string Manager = "GameManager"; // one interned instance: later uses become references
        var houses = new List<HouseSave>();
        // The spare slots are part of the list's backing array and so of the stream, where a run
        // of nulls is stored as a count.
        for (var i = 0; i < 5; i++) // capacity 8: three empty slots
            houses.Add(new HouseSave { Key = i, Built = i % 2 == 0, People = i * 1.5, BuildingId = 100 + i });
        // One mission in 300 slots leaves 299 nulls, more than a one-byte count can hold, so the
        // writer has to use the record with a four-byte count. The three spare slots of the houses
        // fit the short one.
        var missions = new List<MissionData>(300) { new() { Key = 1, Completed = true, StartValue = 1e9 } };
        return
        [
            // A DateTime first: the formatter then types the Data member after it in the layout.
            new() { Name = "LastSeen", Data = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local), Tag = "JEVTime" },
            new() { Name = "Money", Data = 1234.5, Tag = Manager },
            new() { Name = "Level", Data = 7, Tag = Manager },
            new() { Name = "Tutorial", Data = true, Tag = Manager },
            new() { Name = "FirstSeen", Data = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), Tag = "JEVTime" },
            new() { Name = "AdBoost", Data = new AdMultiplierSave { EndTime = Noon }, Tag = "Ads" },
            new() { Name = "Houses", Data = houses, Tag = "Houses" },
            new() { Name = "NoPairs", Data = new List<KeyIntPair>(), Tag = Manager },
            new() { Name = "NoPairsEither", Data = new List<KeyIntPair>(), Tag = Manager },
            new() { Name = "Missions", Data = missions, Tag = "Missions" },
            new()
            {
                Name = "Parcels",
                Data = new List<ParcelSave>
                {
                    new() { ParcelType = ParcelType.Rare, StartUnlockingTime = Noon, ParcelStatus = ParcelStatus.Unlocking, Reduces = 2 },
                    new() { ParcelType = ParcelType.Epic, ParcelStatus = ParcelStatus.Unlocked },
                },
                Tag = "Parcels",
            },
            new() { Name = "Multipliers", Data = new List<MultiplierSave> { new() { Multiplier = 3, EndTime = Noon } }, Tag = "Boosts" },
            new() { Name = "Ratios", Data = new List<KeyDoublePair> { new() { Key = -1, Value = double.NaN } }, Tag = "" },
            new() { Name = "Objects", Data = new List<BuildingObjectSave> { new() { Key = 9, Value = true, BuildingId = 4 } }, Tag = "" },
            new() { Name = "Flags", Data = new List<KeyBoolPair> { new() { Key = 2, Value = true } }, Tag = "" },
            new() { Name = "Nested", Data = new SaveObject { Name = "inner", Data = -0.0, Tag = "Straße 城" }, Tag = null! },
            new() { Name = "Nothing", Data = null, Tag = "" },
        ];
    }

    /// <summary>
    /// The added ticks give a fraction of 0.1234567 seconds, so a codec that kept only whole
    /// milliseconds would fail the comparison.
    /// </summary>
    private static SaveTimes Clock() => new()
    {
        SaveJEVTime = new DateTime(2031, 12, 31, 23, 59, 59, DateTimeKind.Unspecified).AddTicks(1234567),
        SaveRealTime = Noon,
        SaveUptime = 86_400.25,
    };

    public static TheoryData<string> Roots => ["rich save", "clock", "typed members"];

    /// <summary>
    /// Unlisted names fall through to the rich save, so a new entry in Roots needs its own arm here
    /// or it silently tests that graph again.
    /// </summary>
    private static object RootNamed(string name) => name switch
    {
        "clock" => Clock(),
        "typed members" => new Town
        {
            Name = "Pelora",
            Houses = [new() { Key = 1, Built = true }],
            Boost = new AdMultiplierSave { EndTime = Noon },
            Parcel = ParcelType.Epic,
        },
        _ => RichSave(),
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void Writes_the_formatters_bytes_and_the_formatter_reads_them_back(string root)
    {
        // One graph serves both writers. The byte comparison covers writing, and the two reads
        // that follow show that either reader restores it.
        var graph = RootNamed(root);
        var ours = Codec.Write(graph);

        Assert.Equal(Formatter.Write(graph), ours);
        Graph.AssertEqual(graph, Formatter.Read(ours));
        Graph.AssertEqual(graph, Codec.Read(ours));
    }

    /// <summary>
    /// Generated saves draw their tags from these shared instances, so a repeated tag is the same
    /// string object and must be written as a reference to the first.
    /// </summary>
    private static readonly string[] Tags = ["GameManager", "Houses", ""];

    /// <summary>
    /// Each branch is cast to object because OneOf needs a single element type, and this also boxes
    /// the values as the Data member holds them. In the AdMultiplierSave branch the int is widened
    /// before Math.Abs, which would throw for int.MinValue; as a long it gives 2,147,483,648 times
    /// 1000 ticks, about two and a half days after the calendar starts.
    /// </summary>
    private static readonly Gen<object?> GenData = Gen.OneOf<object?>(
        Gen.Double.Select(d => (object?)d),
        Gen.Int.Select(i => (object?)i),
        Gen.Bool.Select(b => (object?)b),
        Gen.Select(Gen.Long[0, DateTime.MaxValue.Ticks], Gen.Enum<DateTimeKind>(), (t, k) => (object?)new DateTime(t, k)),
        Gen.Bool.Select(_ => (object?)null),
        Gen.String[Gen.Char["abc城"], 0, 4].Select(s => (object?)s),
        Gen.Int.Select(i => (object?)new AdMultiplierSave { EndTime = new DateTime(Math.Abs((long)i) * 1000, DateTimeKind.Utc) }),
        Gen.Select(Gen.Int, Gen.Bool, (k, v) => new KeyBoolPair { Key = k, Value = v }).List[0, 9].Select(l => (object?)l),
        Gen.Select(Gen.Int, Gen.Bool, Gen.Double, Gen.Int, (k, b, p, id) => new HouseSave { Key = k, Built = b, People = p, BuildingId = id })
            .List[0, 6].Select(l => (object?)l),
        Gen.Select(Gen.Enum<ParcelType>(), Gen.Enum<ParcelStatus>(), Gen.Int, (t, s, r) => new ParcelSave { ParcelType = t, ParcelStatus = s, Reduces = r })
            .List[0, 4].Select(l => (object?)l));

    /// <summary>
    /// The upper bound of the tag index is inclusive: 0 to 2 pick a tag, and 3 lies past the array
    /// and stands for a null one.
    /// </summary>
    private static readonly Gen<List<SaveObject>> GenSave =
        Gen.Select(Gen.String[Gen.Char["abcXYZ é城"], 0, 12], GenData, Gen.Int[0, Tags.Length], (name, data, tag) =>
            new SaveObject { Name = name, Data = data, Tag = tag < Tags.Length ? Tags[tag] : null! }).List[0, 20];

    [Fact]
    public void Any_save_is_written_as_the_formatter_writes_it_and_reads_back_equal() =>
        GenSave.Sample(save =>
        {
            // Comparing with the formatter's bytes comes first, since a codec that misread its own
            // mistakes could still pass the round trip.
            var ours = Codec.Write(save);
            Assert.Equal(Formatter.Write(save), ours);
            Graph.AssertEqual(save, Codec.Read<List<SaveObject>>(ours));
        }, iter: 1_000, threads: 1);
    /// <summary>
    /// A List is serialized as its private fields, so the elements sit in the array under _items.
    /// That array has the list's capacity, and its unused slots come back as null.
    /// </summary>
    private static SerializationRecord?[] Items(ClassRecord list) =>
        ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();

    [Fact]
    public void The_platform_decoder_reads_what_we_write()
    {
        var save = RichSave();
        // NrbfDecoder builds records without creating the saved types, so it checks the stream's
        // own type and member names independently of the codec's reader.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Codec.Write(save)));

        Assert.True(root.TypeNameMatches(typeof(List<SaveObject>)));
        Assert.Equal(save.Count, root.GetInt32("_size"));
        // OfType drops null slots before they reach the dictionary. ToDictionary throws on a
        // repeated key, so entries in RichSave need distinct names.
        var entries = Items(root).OfType<ClassRecord>().ToDictionary(r => r.GetString("Name")!);
        var money = entries["Money"];
        Assert.Equal((1234.5, "GameManager"), ((double)money.GetRawValue("Data")!, money.GetString("Tag")));
        var rare = (ClassRecord)Items(entries["Parcels"].GetClassRecord("Data")!)[0]!;
        // An enum is stored as a small record of its own, with the number in the field value__.
        Assert.Equal((int)ParcelType.Rare, rare.GetClassRecord("ParcelType")!.GetInt32("value__"));
        Assert.Equal(Noon, rare.GetDateTime("StartUnlockingTime"));

        var clock = NrbfDecoder.DecodeClassRecord(new MemoryStream(Codec.Write(Clock())));
        Assert.True(clock.TypeNameMatches(typeof(SaveTimes)));
        Assert.Equal(Clock().SaveJEVTime, clock.GetDateTime("SaveJEVTime"));
        Assert.Equal(86_400.25, clock.GetDouble("SaveUptime"));
    }

    [Fact]
    public void Reads_an_older_build_from_another_namespace_and_assembly()
    {
        // Older builds kept flags as a list of pairs in Data, and lived in another assembly.
        List<SaveObject> save =
        [
            new() { Name = "Achievements", Data = new List<KeyBoolPair> { new() { Key = 1, Value = true }, new() { Key = 5 } }, Tag = "Achievements" },
            new() { Name = "Parcels", Data = new List<ParcelSave> { new() { ParcelType = ParcelType.Common, Reduces = 1 } }, Tag = "Parcels" },
            new() { Name = "Ad", Data = new AdMultiplierSave { EndTime = Noon }, Tag = "Ads" },
        ];
        // LegacyNames makes the formatter write other type names for the same graph, so the
        // expected result is simply the graph itself.
        var legacy = Formatter.Write(save, new LegacyNames());

        // The formatter renames every record; only the element type of the list's backing array keeps its real name.
        var text = Encoding.UTF8.GetString(legacy);
        // Proves that the stream carries the old names. Without it, the reads below could pass on
        // a stream that was never renamed.
        foreach (var name in (string[])["List`1[[Legacy.Game.SaveManager+SaveObject, Assembly-CSharp", "Legacy.Game.KeyBoolPair", "Legacy.Game.ParcelType"])
            Assert.Contains(name, text, StringComparison.Ordinal);
        Graph.AssertEqual(save, Codec.Read<List<SaveObject>>(legacy));
        Graph.AssertEqual(Clock(), Codec.Read<SaveTimes>(Formatter.Write(Clock(), new LegacyNames())));
    }

    [Fact]
    public void Missing_members_read_as_defaults_and_extra_members_are_ignored()
    {
        // The other SaveTimes has the same simple name but a different set of members. Both dates
        // are absent from the expected value, so they must come back as default(DateTime).
        var newer = Formatter.Write(new Other.SaveTimes { SaveUptime = 42.5 });

        Graph.AssertEqual(new SaveTimes { SaveUptime = 42.5 }, Codec.Read<SaveTimes>(newer));
    }

    [Fact]
    public void Shared_and_cyclic_references_keep_their_identity()
    {
        var pairs = new List<KeyIntPair> { new() { Key = 1, Value = 2 } };
        var loop = new SaveObject { Name = "loop", Tag = "" };
        // The object is its own Data. A reader has to register an object under its id before
        // filling its members, or this inner reference would have nothing to point to.
        loop.Data = loop;
        List<SaveObject> save = [new() { Name = "a", Data = pairs }, new() { Name = "b", Data = pairs }, loop];

        var read = Codec.Read<List<SaveObject>>(Codec.Write(save));

        // Two equal copies would satisfy a comparison by value, so the test asks for the same
        // instance.
        Assert.Same(read[0].Data, read[1].Data);
        Assert.Same(read[2], read[2].Data);
    }

    /// <summary>
    /// The first two streams are valid saves, and the root type asked for is what makes them wrong.
    /// The rows with typeof(object) are read without an expected root, so the refusal has to come
    /// from their content. The streams are built by functions, which puts the writing inside the
    /// test rather than in the making of the table.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Type> Foreign => new()
    {
        { "a record where a list is expected", () => Formatter.Write(Clock()), typeof(List<SaveObject>) },
        { "a list where a record is expected", () => Formatter.Write(RichSave()), typeof(SaveTimes) },
        { "an unregistered type", () => Formatter.Write(new Other.Stranger()), typeof(object) },
        { "an unregistered type inside Data", () => Formatter.Write(new List<SaveObject> { new() { Data = new Other.Stranger() } }), typeof(object) },
        { "a list of an unregistered type", () => Formatter.Write(new List<Other.Stranger> { new() }), typeof(object) },
        { "a string where a bool belongs", () => Formatter.Write(new Other.KeyBoolPair()), typeof(object) },
        { "an int where a DateTime belongs", () => Formatter.Write(new Other.AdMultiplierSave()), typeof(object) },
        { "a long where an int belongs", () => Formatter.Write(new Other.MissionData()), typeof(object) },
        { "a boxed long where an int belongs", () => Formatter.Write(new Other.HouseSave()), typeof(object) },
        { "another enum where an enum belongs", () => Formatter.Write(new Other.ParcelSave()), typeof(object) },
        { "an array in Data", () => Formatter.Write(new SaveObject { Data = new[] { 1, 2 } }), typeof(object) },
        { "a long in Data", () => Formatter.Write(new SaveObject { Data = 5L }), typeof(object) },
        { "a lone string", () => Formatter.Write("just text"), typeof(object) },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Rejects_what_it_does_not_expect(string what, Func<byte[]> bytes, Type root)
    {
        var data = bytes();
        // A Type value cannot be used as a type argument, so each typed root needs a branch here.
        // A row with a root not listed would fall back to the untyped read.
        Action read = root == typeof(SaveTimes) ? () => Codec.Read<SaveTimes>(data)
            : root == typeof(List<SaveObject>) ? () => Codec.Read<List<SaveObject>>(data)
            : () => Codec.Read(data);

        // Assert.Throws accepts this exact type and no other, so a cast or index error leaking out
        // of the reader fails the test.
        var error = Assert.Throws<SaveFormatException>(read);
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }

    /// <summary>
    /// The compiler keeps an auto-property in a private backing field, so this type has no public
    /// field to save.
    /// </summary>
    public sealed class WithProperty { public int Key { get; set; } }
    /// <summary>
    /// The public field alone would save, but the private one beside it would be lost without
    /// notice.
    /// </summary>
    public sealed class WithPrivateField { public int Key = 1; private readonly int _hidden = 1; public int Hidden => _hidden; }
    public sealed class WithLong { public long Key = 1; }
    /// <summary>
    /// The field's type is not passed to the codec along with this one, so its contents could not
    /// be written or read.
    /// </summary>
    public sealed class WithUnregisteredRecord { public Other.Stranger? Who = new(); }

    /// <summary>
    /// The last row registers two types that share a simple name. Older saves are matched across
    /// namespaces and assemblies, so the reader could not tell which of the two a record means.
    /// </summary>
    public static TheoryData<Type[]> Unsaveable => new()
    {
        new[] { typeof(WithProperty) },
        new[] { typeof(WithPrivateField) },
        new[] { typeof(WithLong) },
        new[] { typeof(WithUnregisteredRecord) },
        new[] { typeof(KeyBoolPair), typeof(Other.KeyBoolPair) },
    };

    /// <summary>Every instance field is part of the format, so what cannot round-trip is refused up front.</summary>
    [Theory]
    [MemberData(nameof(Unsaveable))]
    public void Refuses_record_types_it_could_not_save_faithfully(Type[] types) =>
        Assert.Throws<ArgumentException>(() => new SaveCodec(types));

    /// <summary>
    /// BitConverter uses the machine's byte order, which has to be little-endian for these bytes to
    /// match the stream.
    /// </summary>
    private static byte[] Int(int value) => BitConverter.GetBytes(value);

    /// <summary>A list of missions with capacity 300, one used: its array header and its run of nulls are easy to find.</summary>
    private static byte[] Spacious() => Codec.Write(new List<MissionData>(300) { new() });

    /// <summary>
    /// The start of the backing array's description: a plain array, rank 1, length 300, which puts
    /// 44, 1, 0, 0 in the last four bytes. Changing the capacity in Spacious means changing this
    /// pattern and the next.
    /// </summary>
    private static readonly byte[] SpaciousLength = [0, .. Int(1), .. Int(300)];
    /// <summary>
    /// Record type 14 is a run of nulls with a four-byte count: 300 slots less the one mission.
    /// </summary>
    private static readonly byte[] SpaciousNulls = [14, .. Int(299)];

    /// <summary>
    /// The two huge arrays patch the length and the run of nulls together, 1 &lt;&lt; 28 slots with
    /// one fewer null, so the counts agree and the size itself must be refused. The list rows patch
    /// the size field, found by the size 1 and version 1 that stand before the array record. Of the
    /// two lists in the shared-limit row each stays within MaxListSlots, but both halves plus one
    /// exceed it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Hostile => new()
    {
        { "more bytes than any save", () => new byte[SaveCodec.MaxBytes + 1] },
        { "an empty stream", () => [] },
        { "a header and nothing else", () => Spacious()[..17] },
        { "an array claiming two billion slots", () =>
            Graph.Patch(Graph.Patch(Spacious(), SpaciousLength, [0, .. Int(1), .. Int(int.MaxValue)]), SpaciousNulls, [14, .. Int(int.MaxValue - 1)]) },
        { "an array claiming a quarter billion slots", () =>
            Graph.Patch(Graph.Patch(Spacious(), SpaciousLength, [0, .. Int(1), .. Int(1 << 28)]), SpaciousNulls, [14, .. Int((1 << 28) - 1)]) },
        { "a negative array length", () => Graph.Patch(Spacious(), SpaciousLength, [0, .. Int(1), .. Int(-5)]) },
        { "a list larger than its array", () => Graph.Patch(Spacious(), [.. Int(1), .. Int(1), 7], [.. Int(301), .. Int(1), 7]) },
        { "a negative list size", () => Graph.Patch(Spacious(), [.. Int(1), .. Int(1), 7], [.. Int(-1), .. Int(1), 7]) },
        { "lists whose slots add up past the limit", () => Codec.Write(new List<SaveObject>
            { new() { Data = new List<KeyIntPair>(SaveCodec.MaxListSlots / 2 + 1) }, new() { Data = new List<KeyIntPair>(SaveCodec.MaxListSlots / 2 + 1) } }) },
        { "records nested ten thousand deep", () =>
            {
                var save = new SaveObject();
                // Each turn wraps the previous object, and the writer must manage that depth as
                // well. A reader that recursed without a limit could overflow the stack, which
                // .NET code cannot catch.
                for (var i = 0; i < 10_000; i++)
                    save = new SaveObject { Data = save };
                return Codec.Write(save);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_streams_fail_with_our_error_without_a_runaway_allocation(string what, Func<byte[]> bytes)
    {
        // Built before the counter is read, so that the oversized array and the writing of the
        // forged streams are not charged to the reader.
        var data = bytes();
        // The counter belongs to the current thread and never falls when memory is collected, so
        // it also shows arrays that were allocated and dropped again. The read must therefore stay
        // on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<SaveFormatException>(() => Codec.Read(data));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 64 MiB. In a 64-bit process, reserving the 268,435,456 claimed references
        // would take 2 GiB, so trusting the length before checking it cannot pass.
        Assert.True(allocated < 64L << 20, $"{what}: reading allocated {allocated >> 20} MiB");
    }

    /// <summary>
    /// Written over any four bytes by the last mutation: the ends of the int range, negative
    /// numbers, a count just past the slot limit, and a modest one that may slip past a check on
    /// size alone.
    /// </summary>
    private static readonly int[] HugeValues = [int.MaxValue, int.MinValue, -1, 0x7FFF_FFF0, SaveCodec.MaxListSlots + 1, 256];

    /// <summary>One change to a stream: a flipped bit, a cut, an insertion, a repeated slice, or a huge number written over a length.</summary>
    /// <summary>Mutations per stream: a short count for every run, PELORA_MUTATIONS for a long one.</summary>
    internal static int Mutations => int.TryParse(Environment.GetEnvironmentVariable("PELORA_MUTATIONS"), out var n) && n > 0 ? n : 2_500;

    /// <summary>A damaged stream may take no longer than this to refuse: far beyond any honest read, short of a hang.</summary>
    internal static readonly TimeSpan Hang = TimeSpan.FromSeconds(5);

    /// <summary>Nor allocate more than this.</summary>
    internal const long Runaway = 64L << 20;

    /// <summary>Runs one read of a damaged stream and fails on a hang or a runaway allocation.</summary>
    internal static void Guarded(byte[] bytes, Action read)
    {
        // Both limits are checked after the read returns. An exception from it would skip them, so
        // callers catch the expected error inside the action.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        read();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clock.Elapsed < Hang, $"reading {bytes.Length} damaged bytes took {clock.Elapsed.TotalSeconds:0.#} s");
        Assert.True(allocated < Runaway, $"reading {bytes.Length} damaged bytes allocated {allocated >> 20} MiB");
    }

    /// <summary>
    /// Positions are drawn as large numbers and reduced by the length at hand, because earlier
    /// mutations may already have changed it. No mutation writes into its input: the original
    /// stream is shared by all samples, and damage must not carry over from one to the next.
    /// </summary>
    internal static readonly Gen<Func<byte[], byte[]>> GenMutation = Gen.OneOf(
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 7], (at, bit) => (Func<byte[], byte[]>)(b =>
        {
            var copy = (byte[])b.Clone();
            // An earlier cut may have left nothing, and a remainder by zero would throw.
            if (copy.Length > 0)
                copy[at % copy.Length] ^= (byte)(1 << bit);
            return copy;
        })),
        Gen.Int[0, int.MaxValue].Select(at => (Func<byte[], byte[]>)(b => b[..(at % (b.Length + 1))])),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte.Array[1, 8], (at, extra) => (Func<byte[], byte[]>)(b =>
        {
            // The extra one allows an insertion after the last byte and keeps the divisor above
            // zero for an empty stream.
            var i = at % (b.Length + 1);
            return [.. b[..i], .. extra, .. b[i..]];
        })),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 64], Gen.Int[0, int.MaxValue], (from, length, to) => (Func<byte[], byte[]>)(b =>
        {
            var start = from % (b.Length + 1);
            // The slice is clipped at the end: from byte 90 of 100, a length of 64 repeats ten
            // bytes. A start at the very end repeats none.
            var slice = b[start..Math.Min(b.Length, start + length)];
            var at = to % (b.Length + 1);
            return [.. b[..at], .. slice, .. b[at..]];
        })),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, HugeValues.Length - 1], (at, huge) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length < 4)
                return b;
            var copy = (byte[])b.Clone();
            // Subtracting three keeps the whole int inside: in ten bytes the last start is 6,
            // covering 6 to 9. The check above keeps this divisor positive.
            BitConverter.TryWriteBytes(copy.AsSpan(at % (copy.Length - 3)), HugeValues[huge]);
            return copy;
        })));

    [Theory]
    [InlineData("rich save")]
    [InlineData("clock")]
    public void Damaged_saves_raise_only_our_error(string root)
    {
        var original = Codec.Write(RootNamed(root));
        // One to four mutations are applied in turn, each to the result of the one before,
        // starting from the intact stream.
        GenMutation.Array[1, 4].Select(mutations => mutations.Aggregate(original, (bytes, mutate) => mutate(bytes))).Sample(bytes =>
            Guarded(bytes, () =>
            {
                // Damage may leave a readable stream, for instance a flipped bit in a number, so a
                // normal return passes as well. Any other exception escapes and fails the sample.
                try
                {
                    Codec.Read(bytes);
                }
                catch (SaveFormatException)
                {
                }
            }), iter: Mutations, threads: 1);
    }

    [Fact]
    public void Random_bytes_after_a_valid_header_raise_only_our_error()
    {
        // The header record is 17 bytes, one for its type and four ints. Keeping it intact carries
        // the random tail past the header check and into the code that reads records.
        var header = Codec.Write(Clock())[..17];
        Gen.Byte.Array[0, 256].Sample(tail =>
        {
            try
            {
                Codec.Read([.. header, .. tail]);
            }
            catch (SaveFormatException)
            {
            }
        }, iter: 2_000, threads: 1);
    }
}
