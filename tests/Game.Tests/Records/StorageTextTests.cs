using System.Runtime.Serialization;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

// Stand-ins that the real serializer writes under a record's class name, to build streams our own writer never
// makes: members in another order, missing and unknown members, members of the wrong kind.
[Serializable]
public sealed class ReorderedProgress
{
    public List<int> clearNormalStageList = new() { 5, 6 };
    /// <summary>
    /// The record has no such member, so the reader must get past its value without losing its
    /// place among the others.
    /// </summary>
    public string note = "unknown member";
    public int highestBossStage = 3;
    public List<int> clearBossList = new() { 2 };
    public int highestNormalStage = 9;
    /// <summary>
    /// There is no lateSelectBossStageNum in this class; the test expects the decoded record to
    /// keep its default of 1.
    /// </summary>
    public int lateSelectNormalStageNum = 4;
}

[Serializable]
public sealed class ProgressWithWrongKind
{
    /// <summary>
    /// A boolean where the record holds a number: the decoder must refuse it, not convert it.
    /// </summary>
    public bool highestNormalStage = true;
}

[Serializable]
public sealed class ProgressWithNullList
{
    public int highestNormalStage = 2;
    /// <summary>
    /// Left null so the stream carries a null list, which must be refused rather than handed on
    /// inside a record.
    /// </summary>
    public List<int>? clearBossList;
}

[Serializable]
public sealed class ProgressWithStringList
{
    /// <summary>
    /// The text "1" could be parsed as a number, but the list's element type is wrong and that
    /// decides.
    /// </summary>
    public List<string> clearBossList = new() { "1" };
}

/// <summary>Writes one stand-in class under the name of a record class, in another library.</summary>
internal sealed class RenameBinder(Type type, string name) : SerializationBinder
{
    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = null;
        typeName = null;
        if (serializedType == type)
        {
            assemblyName = "Elsewhere.Game, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null";
            typeName = name;
        }
    }

    public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
}

public class StorageTextTests
{
    /// <summary>
    /// Encodes the buffer up to its capacity instead of its length, so the text ends in the unused
    /// zero bytes just as a stored record does.
    /// </summary>
    private static string RealText(object graph, Type standIn, string name)
    {
        var ms = new MemoryStream();
#pragma warning disable SYSLIB0011
        new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter { Binder = new RenameBinder(standIn, name) }.Serialize(ms, graph);
#pragma warning restore SYSLIB0011
        return Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Capacity);
    }

    /// <summary>
    /// The new capacity is the largest of the needed size, 256 and twice the old. From 0, needing
    /// 300 gives 300; from 256, needing 257 gives 512, as doubling wins. In the last row 300
    /// already fits in 512, so nothing grows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 256)]
    [InlineData(0, 300, 300)]
    [InlineData(256, 257, 512)]
    [InlineData(256, 300, 512)]
    [InlineData(512, 4608, 4608)]
    [InlineData(4608, 4612, 9216)]
    [InlineData(512, 300, 512)]
    public void The_stream_grows_to_the_largest_of_needed_256_and_twice_the_old(int capacity, int needed, int expected)
    {
        Assert.Equal(expected, NrbfWriter.NextCapacity(capacity, needed));
    }

    [Fact]
    public void Three_hundred_bytes_written_in_small_pieces_are_stored_as_512_with_a_zero_tail()
    {
        var capacity = 0;
        // The first piece gives 256, which lasts until 260 bytes are needed and doubling makes it
        // 512. A single write of 300 bytes would have stopped at 300, so the size of the pieces
        // shows in the stored text.
        for (var written = 0; written < 300; written += 4)
        {
            capacity = NrbfWriter.NextCapacity(capacity, written + 4);
        }
        Assert.Equal(512, capacity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_record_is_its_message_then_zeros_up_to_a_growth_step(bool played)
    {
        object record = played ? Graphs.PlayedProfile() : Graphs.DefaultProgress();
        var bytes = Convert.FromBase64String(StorageText.Encode((UserDataBase)record));
        // Searching from the back skips the zero tail, so an equal byte inside the data is not
        // taken for the end.
        var end = Array.LastIndexOf(bytes, (byte)11); // the message end record
        Assert.True(bytes.Length is 256 or 512 or 1024 or 2048 or 4096 or 8192, $"stored as {bytes.Length} bytes");
        Assert.True(end < bytes.Length - 1, "the buffer has a tail");
        Assert.All(bytes[(end + 1)..], b => Assert.Equal(0, b));
        // A message that fitted in half the buffer would not have caused the last doubling: 512
        // bytes must hold at least 257.
        Assert.True(end + 1 > bytes.Length / 2, "the buffer did not grow further than needed");
    }

    [Fact]
    public void Members_may_come_in_any_order_unknown_ones_are_skipped_missing_ones_keep_defaults_any_library()
    {
        var text = RealText(new ReorderedProgress(), typeof(ReorderedProgress), "UserBattleDataBase");
        Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(text, out var b, out var problem), problem);
        Assert.Equal(9, b!.highestNormalStage);
        Assert.Equal(4, b.lateSelectNormalStageNum);
        Assert.Equal(3, b.highestBossStage);
        Assert.Equal(1, b.lateSelectBossStageNum);
        Assert.Equal(new[] { 2 }, b.clearBossList);
        Assert.Equal(new[] { 5, 6 }, b.clearNormalStageList);
    }

    /// <summary>
    /// Pairs a text with a fragment of the expected reason. Class names must match in full, so
    /// "UserBattleDataBase+Other" is refused, as is a bare string that spells the right name. The
    /// 300 zero bytes are valid Base64 but lack a message header.
    /// </summary>
    public static TheoryData<string, string> NotTheExpectedGraph() => new()
    {
        { RealText(new ProgressWithWrongKind(), typeof(ProgressWithWrongKind), "UserBattleDataBase"), "expected graph" },
        { RealText(new ProgressWithNullList(), typeof(ProgressWithNullList), "UserBattleDataBase"), "empty" },
        { RealText(new ProgressWithStringList(), typeof(ProgressWithStringList), "UserBattleDataBase"), "number list" },
        { RealText(new ReorderedProgress(), typeof(ReorderedProgress), "UserBattleDataBase+Other"), "not a UserBattleDataBase" },
        { StorageText.Encode(Graphs.DefaultProfile()), "not a UserBattleDataBase" },
        { Convert.ToBase64String(Oracle.StoredBytes(new List<int> { 1 })), "not a UserBattleDataBase" },
        { Convert.ToBase64String(Oracle.StoredBytes("UserBattleDataBase")), "not a UserBattleDataBase" },
        { Convert.ToBase64String(new byte[300]), "not a binary object message" },
        { "@@@@", "not Base64" },
    };

    [Theory]
    [MemberData(nameof(NotTheExpectedGraph))]
    public void Anything_but_the_expected_graph_is_refused_with_a_reason(string text, string reason)
    {
        Assert.False(StorageText.TryDecodeRecord<UserBattleDataBase>(text, out var b, out var problem));
        Assert.Null(b);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("UserBattleDataBase", "UserBattle\nataBase")]
    [InlineData("System.Int32", "System.In\r\u000132")]
    public void A_reason_shows_a_damaged_class_name_on_one_readable_line(string name, string damaged)
    {
        var bytes = StorageText.ToBytes(Graphs.DefaultProgress());
        var from = System.Text.Encoding.UTF8.GetBytes(name);
        var to = System.Text.Encoding.UTF8.GetBytes(damaged);
        // Each pass overwrites one occurrence in place; the damaged text no longer contains the
        // name, so the search ends once all are replaced.
        for (var at = bytes.AsSpan().IndexOf(from); at >= 0; at = bytes.AsSpan().IndexOf(from))
        {
            to.CopyTo(bytes, at);
        }
        Assert.False(StorageText.TryDecodeRecord<UserBattleDataBase>(Convert.ToBase64String(bytes), out _, out var problem));
        Assert.DoesNotContain(problem, char.IsControl);
    }

    [Fact]
    public void Damage_anywhere_in_a_stored_profile_is_refused_or_read_never_thrown()
    {
        var bytes = StorageText.ToBytes(Graphs.PlayedProfile());
        var end = Array.LastIndexOf(bytes, (byte)11);
        // The fixed seed gives the same 400 damaged copies on every run, so a failure can be
        // repeated.
        var rng = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var copy = (byte[])bytes.Clone();
            // Flips one bit at or before the end record; the zero tail is left out because the
            // damage is meant for the message.
            copy[rng.Next(end + 1)] ^= (byte)(1 << rng.Next(8));
            var text = Convert.ToBase64String(copy);
            var ok = StorageText.TryDecodeRecord<UserInfoDataBase>(text, out var u, out var problem);
            // A flipped bit inside a value can still decode, so both outcomes pass, provided
            // success brings a record and refusal brings a reason. An exception fails the test.
            Assert.True(ok ? u is not null : problem.Length > 0);
        }
    }

    [Fact]
    public void The_registry_keeps_an_object_met_twice_as_one_object()
    {
        var u = Graphs.PlayedProfile();
        // The same profile is listed first and last. Reading must give one shared object, not two
        // equal ones, and writing that list again must give the same text.
        var text = StorageText.EncodeRegistry(new List<UserDataBase> { u, Graphs.DefaultProgress(), u });
        Assert.True(StorageText.TryDecodeRegistry(text, out var list, out var problem), problem);
        Assert.Equal(3, list!.Count);
        Assert.Same(list[0], list[2]);
        Assert.IsType<UserBattleDataBase>(list[1]);
        Assert.Equal(text, StorageText.EncodeRegistry(list));
    }

    [Fact]
    public void A_record_is_not_a_registry_and_a_registry_of_other_things_is_refused()
    {
        Assert.False(StorageText.TryDecodeRegistry(StorageText.Encode(Graphs.DefaultProfile()), out _, out var p1));
        Assert.Contains("not a list of records", p1, StringComparison.Ordinal);
        // A well-formed list is not enough: its elements have to be records.
        Assert.False(StorageText.TryDecodeRegistry(Convert.ToBase64String(Oracle.StoredBytes(new List<int> { 1, 2 })), out _, out _));
    }
}
